using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Heals every unit of a tag on the caster's side over a while and cures its poison, burn and charge.</summary>
public class MassHealSpell : SpellSpec
{
    /// <summary>Whole hit points each unit gets over the heal's time.</summary>
    public int AmountToHeal;

    public Fixed SecondsToHealOver;

    public Fixed SecondsBetweenHeals = 2;

    /// <summary>Shown when the spell is cast.</summary>
    public AssetRefVFXSpec AssetRefVFXSpec;

    /// <summary>The units it heals.</summary>
    public AssetRefTagSpec TagToApplyTo;

    /// <summary>Every team of the caster's side is healed, not only the caster's; buildings and corpses are not.</summary>
    public override unsafe void Cast(Frame f, EntityHandle team, FixedVector2 position)
    {
        var side = f.TryGet<Team>(team, out var t) ? t.Side : default;
        var perSecond = SecondsToHealOver == Fixed.Zero ? Fixed.Zero : (Fixed)AmountToHeal / SecondsToHealOver;
        var units = f.Filter<TeamMember, Health, Tag>(ComponentSet.Create<Building, RemoveAfterTime>());
        while (units.NextUnsafe(out var unit, out TeamMember* member, out Health* _, out Tag* tag))
        {
            if (member->Side != side || !TagQueries.Contains(f, tag->TagsSpec, TagToApplyTo))
            {
                continue;
            }
            f.Set(unit, new HealOverTime
            {
                HealerEntityRef = EntityHandle.None,
                HealPerSecond = perSecond,
                SecondsBetweenHeals = SecondsBetweenHeals,
                SecondsLeftToHeal = SecondsToHealOver,
                SecondsUntilNextHeal = Fixed.Zero,
            });
            f.Signals.UnitCure(unit, EntityHandle.None);
        }
        f.Events.SpawnVFX(AssetRefVFXSpec, EntityHandle.None, FixedVector3.Zero, Direction.None, EntityHandle.None);
    }
}
