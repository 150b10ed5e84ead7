namespace Vallorin.Simulation;

/// <summary>What reaching a progression level needs.</summary>
public enum ProgressionRequirementType
{
    Experience = 0,
}
