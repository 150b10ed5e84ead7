using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Changes a level makes to the units of one card.</summary>
public class UnitLevelCustomizationSpec : AssetObject
{
    /// <summary>The card.</summary>
    public AssetRefSlottableSpec Slot;

    /// <summary>Attachments to equip.</summary>
    public List<AssetRefAttachmentSpec> Attachments = [];

    /// <summary>Factor on health.</summary>
    public Fixed HealthMultiplier = Fixed.FromRaw(1 << 16); // 1

    /// <summary>Factor on attack.</summary>
    public Fixed AttackMultiplier = Fixed.FromRaw(1 << 16); // 1
}
