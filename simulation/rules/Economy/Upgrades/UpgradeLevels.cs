using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>One level of the miner wall upgrade.</summary>
public sealed class MinerWallUpgradeLevel
{
    public AssetRefAbilitySpec AssetRefAbilitySpec;

    public int WallHealth;

    public int AttackDamage;
}

/// <summary>One level of the miner bag upgrade.</summary>
public sealed class MinerHustleUpgradeLevel
{
    public Fixed upgradedMiningRate;

    public Fixed upgradedHealth;
}

/// <summary>One level of giant growth.</summary>
public sealed class GiantGrowthLevel
{
    public int Health;

    public Fixed ScaleModifier;

    public AssetRefAttachmentSpec AttachmentSpecRef;
}
