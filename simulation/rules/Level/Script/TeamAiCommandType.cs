namespace Vallorin.Simulation;

/// <summary>What a <see cref="TeamAiCommand"/> does to the computer opponent.</summary>
public enum TeamAiCommandType
{
    None = 0,
    FormationOverride = 1,
}
