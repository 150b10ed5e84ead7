using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Multiplies the maximum health of units that carry armour-upgrade attachments, keeping their health share.</summary>
public sealed class ArmorUpgradeResearchSpec : ArmorOrWeaponUpgradeResearchSpec
{
    public override void Apply(Frame f, EntityHandle unit, ResearchStatus status)
    {
        if (!f.TryGet<ArmorUpgrade>(unit, out var upgrade) || !f.TryGet<Health>(unit, out var health))
        {
            return;
        }
        EquipAll(f, unit, upgrade.AttachmentSpec);
        SetMaxHealthKeepingFraction(f, unit, health.Max * statValueIncrease);
    }
}
