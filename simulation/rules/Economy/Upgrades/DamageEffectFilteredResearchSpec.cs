/*
 * Apply edits the unit's melee and ranged effect lists in place through EffectLists, keyed by the
 * damage type of effectSpecToAdd. Units with neither attack get no list change, but a poison
 * effect still marks them Toxic.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Adds an on-hit effect to the units' attacks, or upgrades the one of that damage type they already have.</summary>
public sealed class DamageEffectFilteredResearchSpec : TagFilterResearchSpec
{
    public AssetRefEffectSpec effectSpecToAdd;

    public AssetRefEffectSpec upgradedSpecToAdd;

    public override void Apply(Frame f, EntityHandle unit, ResearchStatus status)
    {
        var type = EffectLists.DamageTypeOf(f, effectSpecToAdd);
        foreach (var list in EffectLists.AttackLists(f, unit))
        {
            var existing = EffectLists.IndexOfDamageType(f, list, type);
            if (existing >= 0)
            {
                // Only the first match is replaced, and its replacement goes to the end of the
                // list. Without a valid upgraded effect, the basic one takes its place.
                list.RemoveAt(existing);
                list.Add(upgradedSpecToAdd.IsValid ? upgradedSpecToAdd : effectSpecToAdd);
            }
            else
            {
                list.Add(effectSpecToAdd);
            }
        }
        if (EffectLists.IsPoison(f, effectSpecToAdd))
        {
            f.Set(unit, new Toxic { AddedPoisonDamage = 0 });
        }
    }
}
