using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>One level of the progression track.</summary>
public class LevelProgressionSpec : AssetObject
{
    /// <summary>What reaching it needs.</summary>
    public ProgressionRequirement[] Requirements = [];

    /// <summary>What it gives.</summary>
    public ProgressionReward[] Rewards = [];
}
