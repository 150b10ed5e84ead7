namespace Vallorin.Simulation;

/// <summary>What a progression level gives.</summary>
public sealed class ProgressionReward
{
    /// <summary>Kind of reward.</summary>
    public ProgressionRewardType Type;

    /// <summary>Card given (Slot rewards).</summary>
    public AssetRefSlottableSpec SlottableSpec;

    /// <summary>Wall look given (Wall rewards).</summary>
    public AssetRefWallPersonalizationSpec WallSpec;
}
