using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A team's difficulty factors (in Team).</summary>
[Record]
public partial struct DifficultyModifiers
{
    /// <summary>Factor on the health of spawned units.</summary>
    public Fixed Health;
}
