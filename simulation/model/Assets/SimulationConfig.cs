using Quantum.Core;

namespace Quantum;

/// <summary>The game's static configuration; its settings are declared beside the runtime configuration.</summary>
public partial class SimulationConfig : AssetObject;
