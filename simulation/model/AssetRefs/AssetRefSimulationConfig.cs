using Quantum.Core;

namespace Quantum;

[AssetRef(typeof(SimulationConfig), 0)]
public partial struct AssetRefSimulationConfig;
