/*
 * Works out this tick's poison damage, lower for units tagged as dead, and lets
 * DamageOverTime.Tick deal it and advance the clocks. Wearing off, and cure signals from
 * elsewhere, go through UnitCure, which also announces the cure.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>Poison hurts until healed; only units that regenerate shake it off by themselves.</summary>
public sealed unsafe class PoisonSystem : SystemMainThreadFilter<Frame, Poison, EntityTransform, TeamMember, Health>,
    ISignalUnitCure,
    ISignalOnUnitRemoved
{
    public override void Update(Frame f, EntityHandle entity, Poison* poison, EntityTransform* entityTransform, TeamMember* teamMember, Health* health)
    {
        // A unit without a Tag is neither hurt nor brought closer to its natural cure.
        if (!f.TryGet<Tag>(entity, out var tag))
        {
            return;
        }
        var config = f.SimulationConfig;
        Fixed damage = poison->Damage;
        var tags = f.FindAsset<TagsSpec>(tag.TagsSpec.Id)?.Tags ?? [];
        if (config.DeadTag.IsValid && Array.IndexOf(tags, config.DeadTag) >= 0)
        {
            // Scales a local copy, so the component keeps its full damage. Tick rounds up: 3 at a
            // modifier of 0.5 deals 2.
            damage *= config.DeadPoisonDamageReductionModifier;
        }
        DamageOverTime.Tick(f, entity, entityTransform, teamMember->Side, damage, ref poison->SecondsLastDamage,
            ref poison->SecondsSinceStarted, config.SecondsBetweenPoisonDamage, config.poisonDamageTypeSpecRef);
        if (f.Has<PassiveHeal>(entity) && poison->SecondsSinceStarted >= config.ChaosNaturalPoisonImmunitySeconds)
        {
            UnitCure(f, entity, EntityHandle.None);
        }
    }

    public void UnitCure(Frame f, EntityHandle unit, EntityHandle healer)
    {
        // Cure signals also reach units that are not poisoned; the result of Remove keeps those
        // from showing a cure.
        if (!f.Remove<Poison>(unit))
        {
            return;
        }
        f.Events.Cure(unit);
        f.Events.SpawnVFXEntity(StatusVfx.Of(f)?.Cured ?? default, unit);
    }

    public void OnUnitRemoved(Frame f, EntityHandle entityRef, AssetRefSlottableSpec unitSpec) => f.Remove<Poison>(entityRef);
}
