using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Edits the on-hit effect lists of a unit's attacks.</summary>
public static unsafe class EffectLists
{
    /// <summary>The unit's melee list, then its ranged list, each allocated and stored when missing.</summary>
    public static List<HeapListRef<AssetRefEffectSpec>> AttackLists(Frame f, EntityHandle unit)
    {
        var lists = new List<HeapListRef<AssetRefEffectSpec>>(2);
        if (f.TryGetPointer<MeleeAttack>(unit, out var melee))
        {
            lists.Add(Ensure(f, ref melee->EffectSpecs));
        }
        if (f.TryGetPointer<RangedAttack>(unit, out var ranged))
        {
            lists.Add(Ensure(f, ref ranged->EffectSpecs));
        }
        return lists;
    }

    public static HeapListRef<AssetRefEffectSpec> Ensure(Frame f, ref HeapList<AssetRefEffectSpec> list)
    {
        if (!f.Heap.TryResolve(list, out var resolved))
        {
            list = f.Heap.AllocateList<AssetRefEffectSpec>();
            resolved = f.Heap.Resolve(list);
        }
        return resolved;
    }

    /// <summary>The index of the first effect of the damage type, or −1.</summary>
    public static int IndexOfDamageType(Frame f, HeapListRef<AssetRefEffectSpec> list, AssetRefDamageTypeSpec type)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (f.FindAsset(list[i]) is { } effect && effect.AssetRefDamageTypeSpec == type)
            {
                return i;
            }
        }
        return -1;
    }

    public static AssetRefDamageTypeSpec DamageTypeOf(Frame f, AssetRefEffectSpec effect) =>
        f.FindAsset(effect)?.AssetRefDamageTypeSpec ?? default;

    public static bool IsPoison(Frame f, AssetRefEffectSpec effect) => f.FindAsset(effect) is PoisonEffectSpec;
}
