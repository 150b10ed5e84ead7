namespace Vallorin.Simulation;

/// <summary>What a progression level gives.</summary>
public enum ProgressionRewardType
{
    Slot = 0,
    Wall = 1,
}
