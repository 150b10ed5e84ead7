using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>
/// A ladder of poison effects, one rung per level: each level moves a unit's poison up the ladder from the strength
/// it already has, counting the rungs earlier levels added.
/// </summary>
public sealed class ToxicTotalityResearchSpec : TagFilterResearchSpec
{
    public AssetRefEffectSpec[] effectSpecToAdd = [];

    public override void Apply(Frame f, EntityHandle unit, ResearchStatus status)
    {
        var level = status.ResearchLevel;
        if (level < 1 || level > effectSpecToAdd.Length)
        {
            return;
        }
        var rung = effectSpecToAdd[level - 1];
        var type = EffectLists.DamageTypeOf(f, rung);
        var added = f.TryGet<Toxic>(unit, out var toxic) ? toxic.AddedPoisonDamage : 0;
        foreach (var list in EffectLists.AttackLists(f, unit))
        {
            var existing = EffectLists.IndexOfDamageType(f, list, type);
            var held = existing >= 0 ? f.FindAsset(list[existing]) as PoisonEffectSpec : null;
            var start = held?.PoisonDamage ?? 0;
            var index = start + level - 1 - added;
            // A poison the ladder has no rung for stays as it is: removing it would leave the unit weaker than before.
            if (start < 0 || start >= effectSpecToAdd.Length || index < 0 || index >= effectSpecToAdd.Length)
            {
                continue;
            }
            if (held is not null)
            {
                list.RemoveAt(existing);
            }
            list.Add(effectSpecToAdd[index]);
        }
        if (EffectLists.IsPoison(f, rung))
        {
            f.Set(unit, new Toxic { AddedPoisonDamage = level });
        }
    }
}
