using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Thresholds of the computer opponent.</summary>
[Record]
public partial struct TeamAiParameters
{
    /// <summary>Population limit of the computer team (0 = no limit).</summary>
    public int MaxPopulation;

    /// <summary>Army strength at which it attacks.</summary>
    public int StrengthToAttackAt;

    /// <summary>Army strength at which it retreats.</summary>
    public int StrengthToRetreatAt;

    /// <summary>Game time before which it does not attack (0 = no such time).</summary>
    public Fixed SecondsBeforeCanAttack;
}
