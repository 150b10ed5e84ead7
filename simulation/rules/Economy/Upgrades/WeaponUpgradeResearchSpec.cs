/*
 * Equips a unit with the attachments its WeaponUpgrade component names, then scales its attack
 * damage; units without that component stay untouched.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Multiplies the melee and ranged damage of units that carry weapon-upgrade attachments.</summary>
public sealed unsafe class WeaponUpgradeResearchSpec : ArmorOrWeaponUpgradeResearchSpec
{
    public override void Apply(Frame f, EntityHandle unit, ResearchStatus status)
    {
        if (!f.TryGet<WeaponUpgrade>(unit, out var upgrade))
        {
            return;
        }
        EquipAll(f, unit, upgrade.AttachmentSpec);
        if (f.TryGetPointer<MeleeAttack>(unit, out var melee))
        {
            // Scales the current value, so repeated applications compound: damage 10 with a factor
            // of 1.5 becomes 15, then 22.5.
            melee->Damage *= statValueIncrease;
        }
        if (f.TryGetPointer<RangedAttack>(unit, out var ranged))
        {
            ranged->Damage *= statValueIncrease;
        }
    }
}
