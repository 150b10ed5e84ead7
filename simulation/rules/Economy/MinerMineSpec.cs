using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;

namespace Vallorin.Simulation;

/// <summary>
/// One swing of the pick: on the animation's "Mine" event it moves gold or mana from the nearest mine in reach into the
/// miner's bag. A bag holds one resource at a time. Its animation and clock run at the bag's mining rate.
/// </summary>
public unsafe class MinerMineSpec : BasicAbilitySpec
{
    public int AmountMinedInOneStrike;

    public Fixed MinerRange;

    public int AmountOfManaGainedInOneStrike;

    public AssetRefVFXSpec AssetRefSwingVFX;

    public override AbilityData Cast(Frame f, EntityHandle unit, AbilityCoordinator* coordinator, AbilityData ability)
    {
        ability = base.Cast(f, unit, coordinator, ability);
        if (f.TryGet<MinerBag>(unit, out var bag))
        {
            ability.SpeedMultiplier = bag.MiningRate;
        }
        return ability;
    }

    public override void SetAnimation(Frame f, EntityHandle unit, AbilityData ability)
    {
        var rate = f.TryGet<MinerBag>(unit, out var bag) ? bag.MiningRate : Fixed.One;
        f.Signals.SetAnimationExplicit(unit, AnimationType.Ability, Animations[0], animationLoops, rate * AnimationSpeedMultiplier);
    }

    public override bool IsHitEvent(AnimationEvent animationEvent) => animationEvent.EventName == "Mine";

    public override void HitEvent(Frame f, EntityHandle unit, AbilityData ability)
    {
        if (!f.TryGet<EntityTransform>(unit, out var transform) || !f.Has<MinerBag>(unit))
        {
            return;
        }
        var mine = GetClosestInRangeMine(f, transform.Position, MinerRange);
        if (mine.IsNone)
        {
            return;
        }
        if (f.Has<GoldMine>(mine))
        {
            SwitchControlledMiner(f, unit, toMana: false);
            TakeGoldFromMine(f, unit, mine);
        }
        else if (f.Has<ManaMine>(mine))
        {
            SwitchControlledMiner(f, unit, toMana: true);
            TakeManaFromMine(f, unit, mine);
        }
    }

    /// <summary>A player-steered miner striking the other resource gives up its claims and mines what it struck.</summary>
    private static void SwitchControlledMiner(Frame f, EntityHandle miner, bool toMana)
    {
        var bag = f.Get<MinerBag>(miner);
        if (!f.Has<UserControl>(miner) || bag.IsAssignedToMana == toMana)
        {
            return;
        }
        MinerAiSystem.RelinquishAnyMinesFromDibs(f, miner, bag);
        var released = f.Get<MinerBag>(miner);
        released.IsAssignedToMana = toMana;
        f.Set(miner, released);
    }

    /// <summary>The nearest mine whose 3D distance is below <paramref name="range"/>; the first in entity order wins a tie.</summary>
    public static EntityHandle GetClosestInRangeMine(Frame f, FixedVector3 position, Fixed range)
    {
        var best = EntityHandle.None;
        var bestDistance = range * range;
        var filter = f.Filter<Mine, EntityTransform>();
        while (filter.NextUnsafe(out var entity, out _, out var transform))
        {
            var distance = FixedVector3.DistanceSquared(transform->Position, position);
            if (distance < bestDistance)
            {
                best = entity;
                bestDistance = distance;
            }
        }
        return best;
    }

    public void TakeGoldFromMine(Frame f, EntityHandle miner, EntityHandle mine)
    {
        var bag = f.GetPointer<MinerBag>(miner);
        var gold = f.GetPointer<GoldMine>(mine);
        var n = Taken(AmountMinedInOneStrike, bag->MaxGoldInBag - bag->CurrentGoldInBag, gold->AmountRemaining);
        bag->CurrentGoldInBag += n;
        bag->CurrentManaInBag = 0;
        gold->AmountRemaining -= n;
        var universal = f.FindAsset<UniversalVFXListSpec>(f.SimulationConfig.UniversalVFX.Id);
        f.Events.SpawnVFX(universal?.GoldMined ?? default, mine, FixedVector3.Zero, Direction.Right, EntityHandle.None);
        f.Events.OnMinedGold(miner, mine);
    }

    public void TakeManaFromMine(Frame f, EntityHandle miner, EntityHandle mine)
    {
        var bag = f.GetPointer<MinerBag>(miner);
        var mana = f.GetPointer<ManaMine>(mine);
        var n = Taken(AmountOfManaGainedInOneStrike, bag->MaxManaInBag - bag->CurrentManaInBag, mana->AmountRemaining);
        bag->CurrentManaInBag += n;
        bag->CurrentGoldInBag = 0;
        mana->AmountRemaining -= n;
        var universal = f.FindAsset<UniversalVFXListSpec>(f.SimulationConfig.UniversalVFX.Id);
        f.Events.SpawnVFX(universal?.ManaMined ?? default, mine, FixedVector3.Zero, Direction.Right, EntityHandle.None);
        f.Events.OnMinedCrystal(miner, mine);
    }

    /// <summary>What one strike takes: the strike size, the room left in the bag and the whole part of what the mine holds.</summary>
    public static int Taken(int perStrike, int room, Fixed remaining)
    {
        var n = perStrike < room ? perStrike : room;
        var whole = remaining.TruncateToInt;
        n = n < whole ? n : whole;
        return n < 0 ? 0 : n;
    }
}
