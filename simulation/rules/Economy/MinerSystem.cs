/*
 * Moves what miners carry into the team's stock and handles the signals that change how miners
 * work. Each frame Update passes a miner with a valid team to IfAtBaseDepositResources, which runs
 * Deposit once per resource; Deposit pays the team, adds any capture-point bonus and then clears
 * that share of the bag. The signal handlers share the MinerBag state with MinerAiSystem and call
 * its release method, so that mine slots and bags stay in step.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>
/// Empties miners' bags at their base (with the capture-point bonus), picks gold or mana for new miners, switches a
/// miner's resource on command and stops mining when the team's stance changes.
/// </summary>
public sealed unsafe class MinerSystem : SystemMainThreadFilter<Frame, MinerBag>,
    ISignalStanceChanged,
    ISignalOnSetMinerToMana,
    ISignalOnSetMinerToGold,
    ISignalOnUnitSpawned
{
    /// <summary>
    /// Lets one deposit path serve both resources; it selects the bag field, the sound, the payment
    /// and the event.
    /// </summary>
    public enum ResourceType
    {
        Gold = 0,
        Mana = 1,
    }

    public override void Update(Frame f, EntityHandle entity, MinerBag* minerBag)
    {
        if (!f.TryGet<TeamMember>(entity, out var member) || !f.Has<EntityTransform>(entity)
            || !f.TryGet<Team>(member.Team, out var team) || !f.TryGet<EntityTransform>(member.Team, out var teamTransform))
        {
            return;
        }
        IfAtBaseDepositResources(f, entity, member.Team, team, teamTransform.Position);
    }

    public static void IfAtBaseDepositResources(Frame f, EntityHandle miner, EntityHandle teamEntity, in Team team, FixedVector3 basePosition)
    {
        if (!f.TryGetPointer<MinerBag>(miner, out var bag) || !f.TryGet<EntityTransform>(miner, out var transform))
        {
            return;
        }
        if (bag->CurrentGoldInBag == 0 && bag->CurrentManaInBag == 0)
        {
            return;
        }
        var position = transform.Position;
        // Only X counts, so a miner can deposit at any depth. That fits the AI's run home, which
        // moves along X alone. A partly filled bag is paid out too, whoever steers the miner.
        if (FixedMath.Abs(position.X - basePosition.X) >= Fixed.One)
        {
            return;
        }
        Deposit(f, miner, teamEntity, team.Side, position, ResourceType.Gold);
        Deposit(f, miner, teamEntity, team.Side, position, ResourceType.Mana);
    }

    // One resource of the bag: paid to the team with its bonus, announced, and the bag's share emptied.
    private static void Deposit(Frame f, EntityHandle miner, EntityHandle teamEntity, Side side, FixedVector3 position, ResourceType type)
    {
        // The gold deposit may have moved storage, so the mana deposit fetches its own pointer
        // instead of receiving one.
        if (!f.TryGetPointer<MinerBag>(miner, out var bag))
        {
            return;
        }
        var gold = type == ResourceType.Gold;
        var amount = gold ? bag->CurrentGoldInBag : bag->CurrentManaInBag;
        if (amount < 1)
        {
            return;
        }
        // Amount and sound are read before the team is paid, because the pointer may not be valid
        // afterwards.
        var sound = gold ? bag->DropOffGoldSFX : bag->DropOffCrystalSFX;
        Give(f, teamEntity, amount, type);
        // The bonus is worked out from the carried amount alone and is paid and announced as a
        // separate sum.
        GiveBonusResourcesIfCenterCaptured(f, teamEntity, amount, type);
        AnnounceDropOff(f, amount, position, side, type);
        f.Events.PlaySound(sound, position);
        // Paying the team may have moved the miner's storage, so the bag is looked up afresh.
        if (f.TryGetPointer(miner, out bag))
        {
            if (gold)
            {
                bag->CurrentGoldInBag = 0;
            }
            else
            {
                bag->CurrentManaInBag = 0;
            }
        }
    }

    private static void Give(Frame f, EntityHandle teamEntity, int amount, ResourceType type)
    {
        if (type == ResourceType.Gold)
        {
            TeamSystem.GiveGold(f, teamEntity, amount);
        }
        else
        {
            TeamSystem.GiveMana(f, teamEntity, amount);
        }
    }

    private static void AnnounceDropOff(Frame f, int amount, FixedVector3 position, Side side, ResourceType type)
    {
        if (type == ResourceType.Gold)
        {
            f.Events.GoldDroppedOff(amount, position, side);
        }
        else
        {
            f.Events.ManaDroppedOff(amount, position, side);
        }
    }

    /// <summary>The bonus share of a deposit, rounded up, while the team's side holds a captured point.</summary>
    public static void GiveBonusResourcesIfCenterCaptured(Frame f, EntityHandle teamEntity, int amount, ResourceType type)
    {
        if (!f.TryGet<Team>(teamEntity, out var team))
        {
            return;
        }
        var points = f.Filter<CapturePoint>();
        while (points.NextUnsafe(out _, out CapturePoint* point))
        {
            if (!point->IsCaptured || point->SideThatIsHolding != team.Side)
            {
                continue;
            }
            var bonus = BonusFor(f.SimulationConfig.BonusGoldFromHoldingCapturePoint, amount);
            Give(f, teamEntity, bonus, type);
            AnnounceDropOff(f, bonus, FixedVector3.Zero, team.Side, type);
            // Stopping at the first point held by the team's side means that holding several
            // points still gives one bonus.
            return;
        }
    }

    /// <summary>The raw product of the factor and the amount, any fraction rounding up to the next whole unit.</summary>
    public static int BonusFor(Fixed factor, int amount)
    {
        var raw = factor.RawValue * amount;
        var whole = raw >> Fixed.FractionBits;
        // The mask keeps the fraction bits. A factor of 0.25 (raw 16384) on 10 gives 163840, which
        // is 2 whole with a remainder, so 3 is paid; a factor of 0.5 gives exactly 5 and adds
        // nothing.
        if ((raw & (Fixed.OneRaw - 1)) != 0)
        {
            whole++;
        }
        return (int)whole;
    }

    public void OnUnitSpawned(Frame f, EntityHandle entityRef, AssetRefSlottableSpec unitSpec)
    {
        if (!UnitSpawnedIsAMiner(f, entityRef) || !f.TryGet<TeamMember>(entityRef, out var member))
        {
            return;
        }
        // The count includes the new miner, which already has its bag and team when this runs.
        var miners = 0;
        var manaMiners = 0;
        var filter = f.Filter<MinerBag, TeamMember>();
        while (filter.NextUnsafe(out _, out MinerBag* bag, out TeamMember* other))
        {
            if (other->Team != member.Team)
            {
                continue;
            }
            miners++;
            if (bag->IsAssignedToMana)
            {
                manaMiners++;
            }
        }
        // A team's third miner goes to mana if nobody mines it yet, and the fourth or fifth does
        // so if that is still true. From the sixth on, a new miner goes to mana while at most one
        // does. In other cases the bag keeps the assignment it was created with.
        if ((manaMiners < 1 && miners is >= 3 and <= 5) || (manaMiners <= 1 && miners >= 6))
        {
            f.GetPointer<MinerBag>(entityRef)->IsAssignedToMana = true;
        }
    }

    public static bool UnitSpawnedIsAMiner(Frame f, EntityHandle unit) => f.Has<MinerBag>(unit);

    public void StanceChanged(Frame f, EntityHandle teamEntityRef, Stance stance)
    {
        // Miners under the Mine command keep swinging through a stance change. A team without
        // Formations does not get this exemption.
        if (f.TryGet<Formations>(teamEntityRef, out var formations) && formations.MinerFormationCommand == MinerFormationCommand.Mine)
        {
            return;
        }
        var filter = f.Filter<TeamMember, MinerBag, SkeletonAnimator>();
        while (filter.NextUnsafe(out var miner, out TeamMember* member, out _, out SkeletonAnimator* animator))
        {
            // The filter covers both teams' miners, so the team is checked here, and only those in
            // an ability animation are interrupted.
            if (member->Team == teamEntityRef && animator->Animation == AnimationType.Ability)
            {
                f.Signals.UnitCancelAbilityCast(miner);
            }
        }
    }

    public void OnSetMinerToGold(Frame f, EntityHandle entityRef) => SetMinerGoldManaState(f, entityRef, false);

    public void OnSetMinerToMana(Frame f, EntityHandle entityRef) => SetMinerGoldManaState(f, entityRef, true);

    /// <summary>Releases the miner's slot and empties its bag (the load is lost), even when the assignment is unchanged.</summary>
    public static void SetMinerGoldManaState(Frame f, EntityHandle miner, bool isAssignedToMana)
    {
        if (!f.TryGet<MinerBag>(miner, out var bag))
        {
            return;
        }
        MinerAiSystem.RelinquishAnyMinesFromDibs(f, miner, bag);
        // The release cleared TargetMine in the stored bag but not in this local copy. Writing the
        // old copy back would restore a claim whose slot is already free.
        bag = f.Get<MinerBag>(miner);
        bag.IsAssignedToMana = isAssignedToMana;
        bag.CurrentGoldInBag = 0;
        bag.CurrentManaInBag = 0;
        f.Set(miner, bag);
        // A swing begun for the previous resource is cancelled once the new assignment is stored.
        if (f.TryGet<SkeletonAnimator>(miner, out var animator) && animator.Animation == AnimationType.Ability)
        {
            f.Signals.UnitCancelAbilityCast(miner);
        }
    }
}
