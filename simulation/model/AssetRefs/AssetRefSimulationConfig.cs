using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[AssetRef(typeof(SimulationConfig), 0)]
public partial struct AssetRefSimulationConfig;
