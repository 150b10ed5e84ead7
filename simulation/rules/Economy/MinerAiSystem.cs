/*
 * Picks one action per miner each frame and keeps the mine claims that stop more than two miners
 * sharing a mine. A claim is stored twice, as TargetMine in the miner's bag and as the miner's
 * handle in the mine's Miners slots, and the two must change together. DibMine writes both, and
 * RelinquishAnyMinesFromDibs clears both. Every action other than mining gives the claim up, so a
 * miner coming back to work chooses its mine anew. MinerSystem uses the same release when a miner
 * is switched to another resource.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>
/// Drives every miner no player or script steers: ordinary unit orders, a fight right next to it, a full bag home, or
/// a claimed slot at the best free mine of its resource. A mine has two slots, worked from its left and its right.
/// </summary>
public sealed unsafe class MinerAiSystem : SystemMainThread<Frame>, ISignalOnUnitRemoved
{
    private static readonly Fixed SlotOffset = Fixed.One;
    /// <summary>
    /// Used as a strict limit on each axis separately, so the zone is a box and not a circle.
    /// </summary>
    private static readonly Fixed VeryClose = Fixed.One;
    private static readonly Fixed RunFactor = Fixed.FromRaw(39321); // ~0.59999
    /// <summary>
    /// Arrival distance in raw units for an empty bag; WalkToAndMine scales it up for a loaded one.
    /// </summary>
    private const long ArrivedRawPerUnit = 6553; // ~0.099991

    public override void Update(Frame f)
    {
        var filter = f.Filter<MinerBag, FormationMember, AiTargeter, AbilityCoordinator>().Without<UserControl>().Without<UnitAiOverride>();
        while (filter.NextUnsafe(out var miner, out var bag, out var formationMember, out var targeter, out _))
        {
            // The filter does not ask for these components, so a miner lacking any of them is
            // skipped for the frame and keeps its claim.
            if (!f.TryGet<EntityTransform>(miner, out var transform) || !f.Has<Movement>(miner)
                || !f.TryGet<TeamMember>(miner, out var member) || !f.TryGet<Team>(member.Team, out var team))
            {
                continue;
            }
            // The order of the tests sets the priority: unit orders come before a full bag, and a
            // full bag comes before a nearby enemy.
            if (ShouldDoNormalUnitStuff(*formationMember))
            {
                UnitAiSystem.UpdateUnitAi(f, miner, transform, targeter, *formationMember, member);
                // The unit AI call may have removed the miner, so the bag is looked up again
                // instead of using the filter's pointer.
                ReleaseIfAlive(f, miner);
            }
            else if (ShouldReturnResourcesToBase(*bag))
            {
                // The claim is dropped at once, so another miner can take the slot during the
                // trip. This branch repeats each frame until MinerSystem empties the bag near the
                // base.
                ReturnResourcesToBase(f, miner, team.Side);
                ReleaseIfAlive(f, miner);
            }
            else if (IsEnemyTargetInVeryCloseProximity(f, *targeter, transform))
            {
                UnitAiSystem.MoveAndAttackEnemy(f, miner, transform, *targeter, *formationMember, member);
                ReleaseIfAlive(f, miner);
            }
            else
            {
                if (NeedToUpdateMineDib(f, *bag))
                {
                    DibMine(f, miner, transform.Position, bag, team, member.Team);
                }
                // DibMine writes through the same pointer, so this test already sees a claim made
                // just above. Without a mine the miner waits in formation and searches again next
                // frame.
                if (NoMineAvailable(*bag))
                {
                    UnitAiSystem.MoveToFormationPosition(f, miner, transform, *formationMember, member);
                }
                else
                {
                    WalkToAndMine(f, miner, transform, *bag);
                }
            }
        }
    }

    public void OnUnitRemoved(Frame f, EntityHandle entityRef, AssetRefSlottableSpec unitSpec)
    {
        // Consider counts any slot holding a handle as taken, so a removed miner has to be cleared
        // out or its slot would stay blocked.
        if (f.TryGet<MinerBag>(entityRef, out var bag))
        {
            RelinquishAnyMinesFromDibs(f, entityRef, bag);
        }
    }

    private static void ReleaseIfAlive(Frame f, EntityHandle miner)
    {
        if (f.TryGet<MinerBag>(miner, out var bag))
        {
            RelinquishAnyMinesFromDibs(f, miner, bag);
        }
    }

    /// <summary>Frees every slot of the held mine that names this miner, then clears and writes back the given bag.</summary>
    public static void RelinquishAnyMinesFromDibs(Frame f, EntityHandle miner, MinerBag bag)
    {
        // With no mine held nothing is written back, so changes a caller made to its copy of the
        // bag are not stored by this call.
        if (bag.TargetMine.IsNone)
        {
            return;
        }
        if (f.TryGetPointer<Mine>(bag.TargetMine, out var mine))
        {
            for (var i = 0; i < 2; i++)
            {
                if (mine->Miners[i] == miner)
                {
                    mine->Miners[i] = EntityHandle.None;
                }
            }
        }
        // The bag was passed by value: the stored one is updated below, but the caller's copy
        // still names the old mine and must be read again before further use.
        bag.TargetMine = EntityHandle.None;
        if (f.Has<MinerBag>(miner))
        {
            f.Set(miner, bag);
        }
    }

    /// <summary>
    /// Mining is left for miners in the Defend stance with neither manual flag set; the rest behave
    /// as ordinary units.
    /// </summary>
    public static bool ShouldDoNormalUnitStuff(in FormationMember member) =>
        member.Stance != Stance.Defend || member.IsManualGarrison || member.IsManualAttack;

    /// <summary>
    /// Either resource reaching its limit is enough. A limit of zero counts as full even when the
    /// bag is empty.
    /// </summary>
    public static bool ShouldReturnResourcesToBase(in MinerBag bag) =>
        bag.CurrentGoldInBag >= bag.MaxGoldInBag || bag.CurrentManaInBag >= bag.MaxManaInBag;

    public static bool NoMineAvailable(in MinerBag bag) => bag.TargetMine.IsNone;

    /// <summary>Whether the current target stands within 1 in X and in height (depth is ignored); statue-only attackers never count.</summary>
    public static bool IsEnemyTargetInVeryCloseProximity(Frame f, in AiTargeter targeter, in EntityTransform transform)
    {
        // A target without a transform, such as one no longer in the frame, counts as not close.
        var target = targeter.CurrentTarget;
        if (target.IsNone || f.Has<OnlyTargetStatue>(target) || !f.TryGet<EntityTransform>(target, out var targetTransform))
        {
            return false;
        }
        return FixedMath.Abs(targetTransform.Position.Y - transform.Position.Y) < VeryClose
            && FixedMath.Abs(targetTransform.Position.X - transform.Position.X) < VeryClose;
    }

    /// <summary>
    /// A new claim is needed when there is none, when the held mine has run dry, or when its
    /// resource no longer matches the bag's assignment.
    /// </summary>
    public static bool NeedToUpdateMineDib(Frame f, in MinerBag bag)
    {
        if (bag.TargetMine.IsNone)
        {
            return true;
        }
        if (f.TryGet<GoldMine>(bag.TargetMine, out var gold))
        {
            return bag.IsAssignedToMana || gold.AmountRemaining == Fixed.Zero;
        }
        if (f.TryGet<ManaMine>(bag.TargetMine, out var mana))
        {
            return !bag.IsAssignedToMana || mana.AmountRemaining == Fixed.Zero;
        }
        return false;
    }

    /// <summary>Claims a slot at the best free mine (the miner takes that mine's resource); with none free the bag is left as it was.</summary>
    public static void DibMine(Frame f, EntityHandle miner, FixedVector3 minerPosition, MinerBag* bag, in Team team, EntityHandle teamEntity)
    {
        var best = GetBestFreeMine(f, minerPosition, *bag, team, teamEntity);
        if (best.IsNone)
        {
            return;
        }
        bag->TargetMine = best;
        // The search may return the other resource. Without this update NeedToUpdateMineDib would
        // see a mismatch and ask for a new claim every frame.
        bag->IsAssignedToMana = f.Has<ManaMine>(best);
        var mine = f.GetPointer<Mine>(best);
        // Left takes slot 0 and Right slot 1, the slot on the side of the team's own edge, which
        // shortens the walk home. The other slot is used only when that one is taken.
        var preferred = team.Side == Side.Left ? 0 : 1;
        if (mine->Miners[preferred].IsNone)
        {
            mine->Miners[preferred] = miner;
        }
        else if (mine->Miners[1 - preferred].IsNone)
        {
            mine->Miners[1 - preferred] = miner;
        }
    }

    /// <summary>
    /// The assigned resource wins unless its best mine lies nearer the enemy and the other resource
    /// has one that does not. With bases at X 0 and 40, gold at 25 is nearer the enemy (225 against
    /// 625), so mana at 10 is chosen; were the mana at 30, the gold would stay the choice.
    /// </summary>
    public static EntityHandle GetBestFreeMine(Frame f, FixedVector3 minerPosition, in MinerBag bag, in Team team, EntityHandle teamEntity)
    {
        var own = f.TryGet<EntityTransform>(teamEntity, out var ownTransform) ? ownTransform.Position : FixedVector3.Zero;
        var enemyTeam = LevelSystem.GetTeamFromIndex(f, team.Side == Side.Left ? Side.Right : Side.Left, 0);
        var enemy = f.TryGet<EntityTransform>(enemyTeam, out var enemyTransform) ? enemyTransform.Position : FixedVector3.Zero;
        var first = bag.IsAssignedToMana ? GetBestFreeManaMine(f, own) : GetBestFreeGoldMine(f, own);
        if (!first.IsNone && MineIsCloserToEnemyTeam(f, first, own, enemy))
        {
            var other = bag.IsAssignedToMana ? GetBestFreeGoldMine(f, own) : GetBestFreeManaMine(f, own);
            if (!other.IsNone && !MineIsCloserToEnemyTeam(f, other, own, enemy))
            {
                return other;
            }
        }
        return first;
    }

    public static EntityHandle GetBestFreeGoldMine(Frame f, FixedVector3 basePosition)
    {
        var best = EntityHandle.None;
        var bestScore = Fixed.Zero;
        var filter = f.Filter<Mine, GoldMine, EntityTransform>();
        while (filter.NextUnsafe(out var entity, out var mine, out var gold, out var transform))
        {
            Consider(entity, *mine, gold->AmountRemaining, transform->Position, basePosition, ref best, ref bestScore);
        }
        return best;
    }

    public static EntityHandle GetBestFreeManaMine(Frame f, FixedVector3 basePosition)
    {
        var best = EntityHandle.None;
        var bestScore = Fixed.Zero;
        var filter = f.Filter<Mine, ManaMine, EntityTransform>();
        while (filter.NextUnsafe(out var entity, out var mine, out var mana, out var transform))
        {
            Consider(entity, *mine, mana->AmountRemaining, transform->Position, basePosition, ref best, ref bestScore);
        }
        return best;
    }

    private static void Consider(EntityHandle entity, in Mine mine, Fixed remaining, FixedVector3 position, FixedVector3 basePosition,
        ref EntityHandle best, ref Fixed bestScore)
    {
        // One free slot is enough for a mine to qualify.
        if (remaining == Fixed.Zero || (!mine.Miners[0].IsNone && !mine.Miners[1].IsNone))
        {
            return;
        }
        // Scores are measured from the team's base with depth halved. A mine offset by 6 in X and
        // 8 in depth scores 36 + 16 = 52 and beats one 8 away in X alone, which scores 64.
        var delta = Skewed(position - basePosition);
        var score = delta.Y * delta.Y + delta.X * delta.X + delta.Z * delta.Z;
        // The score starts at zero, so the first candidate is let in by the IsNone test. On a tie
        // the earlier mine stays.
        if (best.IsNone || score < bestScore)
        {
            best = entity;
            bestScore = score;
        }
    }

    public static bool MineIsCloserToEnemyTeam(Frame f, EntityHandle mine, FixedVector3 own, FixedVector3 enemy)
    {
        var position = f.Get<EntityTransform>(mine).Position;
        // This uses true distances, without the halved depth, and a mine exactly midway does not
        // count as the enemy's.
        return FixedVector3.DistanceSquared(enemy, position) < FixedVector3.DistanceSquared(own, position);
    }

    /// <summary>The vector with its depth halved (raw, toward zero), so mines across the field count as nearer.</summary>
    public static FixedVector3 Skewed(FixedVector3 v) => new(v.X, v.Y, Fixed.FromRaw(v.Z.RawValue / 2));

    public static void WalkToAndMine(Frame f, EntityHandle miner, in EntityTransform transform, in MinerBag bag)
    {
        if (!f.TryGet<Mine>(bag.TargetMine, out var mine) || !f.TryGet<EntityTransform>(bag.TargetMine, out var mineTransform))
        {
            return;
        }
        var minePosition = mineTransform.Position;
        // Slot 1 stands to the right of the mine; a miner not found there goes to the left.
        var side = mine.Miners[1] == miner ? SlotOffset : -SlotOffset;
        var target = minePosition + new FixedVector3(side, Fixed.Zero, Fixed.Zero);
        var m = bag.CurrentGoldInBag > 0 || bag.CurrentManaInBag > 0 ? Fixed.FromRaw(98304) : Fixed.One; // 1.5
        // A miner carrying anything may stand half again as far from its spot before it is sent
        // walking: 98304 × 6553 shifted down is 9829 raw, about 0.15, against about 0.1 with an
        // empty bag.
        var arrived = Fixed.FromRaw((m.RawValue * ArrivedRawPerUnit) >> Fixed.FractionBits);
        if (FixedVector3.Distance(transform.Position, target) < arrived)
        {
            if (f.TryGetPointer<Movement>(miner, out var movement))
            {
                var facing = minePosition.X > transform.Position.X ? Direction.Right : Direction.Left;
                if (movement->DirectionFacing != facing)
                {
                    movement->DirectionFacing = facing;
                }
            }
            // The cast is signalled only while no ability animation plays, so a swing under way is
            // not asked for again each frame.
            if (!f.TryGet<SkeletonAnimator>(miner, out var animator) || animator.Animation != AnimationType.Ability)
            {
                f.Signals.UnitCastAbility(miner, 0);
            }
            return;
        }
        // The run vector is proportional to the distance left, so it shrinks as the miner nears
        // its spot: 5 units away gives about 3. Depth goes into the second component.
        var run = new FixedVector2((target.X - transform.Position.X) * RunFactor, (target.Z - transform.Position.Z) * RunFactor);
        f.Signals.UnitRun(miner, run);
    }

    /// <summary>Runs straight toward the own edge of the field; the deposit happens once the miner is at its base.</summary>
    public static void ReturnResourcesToBase(Frame f, EntityHandle miner, Side side) =>
        f.Signals.UnitRun(miner, new FixedVector2(side == Side.Left ? -1 : 1, 0));
}
