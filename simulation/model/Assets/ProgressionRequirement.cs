namespace Vallorin.Simulation;

/// <summary>What reaching a progression level needs.</summary>
public sealed class ProgressionRequirement
{
    /// <summary>Kind of requirement.</summary>
    public ProgressionRequirementType Type;

    /// <summary>Experience needed.</summary>
    public int Experience;
}
