namespace Vallorin.Simulation;

/// <summary>Hints for the computer opponent about a card.</summary>
public sealed class TeamAiLogicParameters
{
    /// <summary>How many of this unit the computer aims to have.</summary>
    public int AiBuildTarget = 6;

    /// <summary>The unit counts as a fighter.</summary>
    public bool IsFightingUnit = true;
}
