/*
 * Gives each AI-driven unit one course per tick: flee after a failed ambush, engage its target,
 * hold its ground as a caster, or walk to its formation spot. ShouldMoveAndAttackEnemy makes the
 * choice to engage, and MoveAndAttackEnemy passes the unit to the ranged or melee routine, which
 * read the target's transform and the attack component without checking again. Running, facing and
 * melee blows leave as signals, while UpdateUnitAi records the choice in IsAttackingTarget. In the
 * two-dimensional vectors, X runs along the battlefield and Y holds the world's z, the depth.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>
/// The field AI of every unit no player controls: each tick it engages its current target or holds its formation
/// spot, and turns that choice into run, face, attack and aim signals.
/// </summary>
public sealed unsafe partial class UnitAiSystem : SystemMainThread<Frame>
{
    private static readonly Fixed ArrivedDistance = Fixed.FromRaw(16383); // ~0.24998
    private static readonly Fixed BehindFrontLinesEngageRange = 2;
    private static readonly Fixed EngageRange = 6;
    private static readonly Fixed RangedReachWhileNotDrawing = Fixed.FromRaw(58982); // ~0.89999
    private static readonly Fixed RangedLaneApproachMargin = 3;
    private static readonly Fixed InLineTolerance = Fixed.FromRaw(3274); // ~0.049957
    private static readonly Fixed MeleeReachShare = Fixed.FromRaw(49152); // 0.75
    private static readonly Fixed MeleeLaneApproachDistance = 5;
    // A unit closing in stands at half its range; this much further still counts as having arrived there.
    private static readonly Fixed MeleeArrivalTolerance = Fixed.FromRaw(16383); // ~0.24998

    public override void Update(Frame f)
    {
        if (f.Global->GameFeatures.DisableAiUpdates)
        {
            return;
        }
        var without = ComponentSet.Create<UserControl, MinerBag, CastleArcher, Stun>();
        without.Add<UnitAiOverride>();
        var filter = f.Filter<AiTargeter, SkeletonAnimator, FormationMember, Movement>(without);
        while (filter.NextUnsafe(out var entity, out var targeter, out _, out var formationMember, out _))
        {
            if (!f.TryGet<TeamMember>(entity, out var teamMember) || !f.TryGet<EntityTransform>(entity, out var transform))
            {
                continue;
            }
            // Tested before any targeting, so a fleeing unit neither engages nor returns to its
            // spot, and its IsAttackingTarget keeps the value it had.
            if (HasFailedAmbushAndShouldRunAway(f, teamMember))
            {
                RunAway(f, entity, teamMember);
                continue;
            }
            UpdateUnitAi(f, entity, transform, targeter, *formationMember, teamMember);
        }
    }

    /// <summary>
    /// The first test that holds wins. A caster that should hold gets no signal from here in that
    /// tick and keeps its earlier IsAttackingTarget, because just the engaging and walking branches
    /// write the flag.
    /// </summary>
    public static void UpdateUnitAi(Frame f, EntityHandle unit, in EntityTransform transform, AiTargeter* targeter,
        in FormationMember formationMember, in TeamMember teamMember)
    {
        if (ShouldMoveAndAttackEnemy(f, unit, transform, *targeter, formationMember, teamMember))
        {
            MoveAndAttackEnemy(f, unit, transform, *targeter, formationMember, teamMember);
            targeter->IsAttackingTarget = true;
        }
        else if (!ShouldEngageInCasterFootsies(f, unit, transform, *targeter, formationMember, teamMember))
        {
            MoveToFormationPosition(f, unit, transform, formationMember, teamMember);
            targeter->IsAttackingTarget = false;
        }
    }

    /// <summary>
    /// The order of the tests matters: a missing target or a garrison duty rules out fighting
    /// before any distance is read, and an intruder behind the formation spot is engaged however
    /// far away it is. The distances that follow are measured along x alone, so a difference in
    /// depth does not keep a unit from engaging.
    /// </summary>
    public static bool ShouldMoveAndAttackEnemy(Frame f, EntityHandle unit, in EntityTransform transform, in AiTargeter targeter,
        in FormationMember formationMember, in TeamMember teamMember)
    {
        if (targeter.CurrentTarget.IsNone || !f.TryGet<EntityTransform>(targeter.CurrentTarget, out var targetTransform))
        {
            return false;
        }
        if (formationMember.IsManualGarrison || formationMember.ShouldReturnToDefensivePositionBeforeAttacking || formationMember.IsInGarrisonArea)
        {
            return false;
        }
        if (TargetBetweenSelfAndFormationDestination(targetTransform, formationMember, teamMember))
        {
            return true;
        }
        // An archer may engage at its full range even when its formation stands behind the front
        // lines, since this test comes before that one.
        var d = FixedMath.Abs(targetTransform.Position.X - transform.Position.X);
        if (f.TryGetPointer<RangedAttack>(unit, out var rangedAttack) && d < rangedAttack->Range)
        {
            return true;
        }
        // A group without a spec counts as not standing behind the lines. For one that does, the
        // short range is final: at a distance of 3 the unit stays with its formation, although the
        // general range of 6 would have let it go.
        if (f.FindAsset<FormationGroupSpec>(formationMember.FormationBelongsToRef.Id)?.ShouldFormationStandBehindFrontLines ?? false)
        {
            return d < BehindFrontLinesEngageRange;
        }
        // The two ranges are alternatives, so a melee unit engages within the larger of AggroRange
        // and 6, and an AggroRange below 6 does not shorten its reach.
        return (f.Has<MeleeAttack>(unit) && d < f.SimulationConfig.AggroRange) || d < EngageRange;
    }

    /// <summary>
    /// The ranged routine takes precedence for a unit that carries both attacks. Call this after
    /// ShouldMoveAndAttackEnemy has returned true, because both routines fetch the target's
    /// transform unconditionally.
    /// </summary>
    public static void MoveAndAttackEnemy(Frame f, EntityHandle unit, in EntityTransform transform, in AiTargeter targeter,
        in FormationMember formationMember, in TeamMember teamMember)
    {
        if (f.Has<RangedAttack>(unit))
        {
            MoveAttackTargetRanged(f, unit, transform, targeter, formationMember);
        }
        else if (f.Has<MeleeAttack>(unit))
        {
            MoveAttackTargetMelee(f, unit, transform, targeter, formationMember);
        }
        else
        {
            MoveToFormationPosition(f, unit, transform, formationMember, teamMember);
        }
    }

    /// <summary>A caster close enough to its target, and not ahead of its spot, holds where it is.</summary>
    public static bool ShouldEngageInCasterFootsies(Frame f, EntityHandle unit, in EntityTransform transform, in AiTargeter targeter,
        in FormationMember formationMember, in TeamMember teamMember)
    {
        if (!f.TryGet<CasterFootsie>(unit, out var footsie) || !f.TryGet<EntityTransform>(targeter.CurrentTarget, out var targetTransform)
            || formationMember.ShouldReturnToDefensivePositionBeforeAttacking)
        {
            return false;
        }
        // Multiplying by the side's sign makes larger values mean further toward the enemy for
        // both sides. With the spot at 10, a left unit at 12 and a right unit at 8 are both ahead
        // of it, so neither holds and both walk back.
        var s = SideSign(teamMember.Side);
        if (s * formationMember.Position.X < s * transform.Position.X)
        {
            return false;
        }
        return FixedMath.Abs(transform.Position.X - targetTransform.Position.X) < footsie.FootsieRange;
    }

    /// <summary>Walks to the formation spot (slower over the last stretch); once there, faces the enemy and lowers the bow.</summary>
    public static void MoveToFormationPosition(Frame f, EntityHandle unit, in EntityTransform transform, in FormationMember formationMember,
        in TeamMember teamMember)
    {
        // The vector is passed on at its full length, not normalised, so the run signal carries
        // the remaining distance as well as the direction.
        var toSpot = formationMember.Position - transform.Position.XZ;
        if (FixedMath.CompareRoot(toSpot.SqrMagnitude, ArrivedDistance) > 0)
        {
            f.Signals.UnitRun(unit, toSpot);
        }
        else
        {
            // The zero vector replaces the last run request; without it a unit that has arrived
            // would be given no order to stop.
            f.Signals.UnitRun(unit, FixedVector2.Zero);
            f.Signals.UnitFaceDirection(unit, teamMember.Side == Side.Left ? Direction.Right : Direction.Left);
        }
        // This runs whether the unit is still walking or has arrived, so a bow drawn for an
        // abandoned target is lowered on the first tick of the return.
        if (f.TryGetPointer<RangedAttack>(unit, out var rangedAttack) && IsAiming(*rangedAttack))
        {
            f.Signals.UnitStopAiming(unit);
        }
    }

    /// <summary>Whether the target stands between the unit's own base and its formation spot (an intruder).</summary>
    public static bool TargetBetweenSelfAndFormationDestination(in EntityTransform targetTransform, in FormationMember formationMember,
        in TeamMember teamMember)
    {
        // The unit's own position plays no part. With the spot at 10, a target at 8 is an intruder
        // for the left side and one at 12 is for the right side; a target level with the spot is
        // not.
        var s = SideSign(teamMember.Side);
        return s * targetTransform.Position.X < s * formationMember.Position.X;
    }

    /// <summary>
    /// Needs a RangedAttack on the unit and a transform on the target. Out of reach it lowers the
    /// bow and runs closer; within reach it corrects its depth and aims in the same tick.
    /// </summary>
    public static void MoveAttackTargetRanged(Frame f, EntityHandle unit, in EntityTransform transform, in AiTargeter targeter,
        in FormationMember formationMember)
    {
        var rangedAttack = f.GetPointer<RangedAttack>(unit);
        var target = targeter.CurrentTarget;
        var targetTransform = f.Get<EntityTransform>(target);
        var toTarget = VectorToTarget(f, transform, target, targetTransform);
        var drawing = IsAiming(*rangedAttack);
        // The reach is shorter until the bow is drawn, which keeps a target near the limit from
        // switching the archer between aiming and running. With a range of 10, drawing starts
        // below about 9 and is given up only at 10 or more.
        var reach = drawing ? rangedAttack->Range : RangedReachWhileNotDrawing * rangedAttack->Range;

        if (FixedMath.CompareRoot(toTarget.SqrMagnitude, reach) >= 0)
        {
            if (drawing)
            {
                f.Signals.UnitStopAiming(unit);
            }
            // Far from the target the archer keeps to its formation's depth instead of converging
            // on the target's. With a range of 10 this holds beyond an x distance of 13; nearer
            // than that it heads straight for the target.
            if (FixedMath.Abs(toTarget.X) > rangedAttack->Range + RangedLaneApproachMargin)
            {
                toTarget.Y = formationMember.Position.Y - transform.Position.Z;
            }
            f.Signals.UnitRun(unit, toTarget);
            return;
        }

        PositionRangedUnitToBeInLineWithTarget(f, unit, toTarget);
        // A target without a collider or Movement can still be shot at: it is aimed at with a
        // default collider and as if standing still.
        var targetCollider = f.TryGet<PhysicsCollider3D>(target, out var collider) ? collider : default;
        var targetVelocityX = f.TryGetPointer<Movement>(target, out var targetMovement) ? targetMovement->Velocity.X : Fixed.Zero;
        AimAndShootBow(f, unit, transform, rangedAttack, toTarget, targetCollider, targetTransform, target, targetVelocityX);
    }

    /// <summary>
    /// Needs a MeleeAttack and a Movement on the unit and a transform on the target. It attacks
    /// once within reach and facing the target, and otherwise turns or closes in.
    /// </summary>
    public static void MoveAttackTargetMelee(Frame f, EntityHandle unit, in EntityTransform transform, in AiTargeter targeter,
        in FormationMember formationMember)
    {
        var meleeAttack = f.GetPointer<MeleeAttack>(unit);
        var target = targeter.CurrentTarget;
        var toTarget = VectorToTarget(f, transform, target, f.Get<EntityTransform>(target));
        // A ZRange of zero stands for 1, as it does in Damage.DamageInAreaForMeleeAttack. Taking
        // three quarters of it brings the unit closer in depth than the full ZRange before it
        // strikes.
        var zReach = MeleeReachShare * (meleeAttack->ZRange == Fixed.Zero ? Fixed.One : meleeAttack->ZRange);
        var range = meleeAttack->HasSecondColAttack && formationMember.Col >= 1 ? meleeAttack->SecondColRange : meleeAttack->Range;
        // A range of 2 gives an x reach of 1.25: half the range, where the approach below ends,
        // plus the tolerance, so that a small remainder does not block the attack.
        var xReach = range / 2 + MeleeArrivalTolerance;

        if (MeleeAttackSystem.InRangeForHit(f, new FixedVector3(toTarget.X, 0, toTarget.Y), xReach, zReach))
        {
            var towardTarget = toTarget.X > Fixed.Zero ? Direction.Right : Direction.Left;
            // Turning and striking take separate ticks, because the swing sweeps along
            // DirectionFacing and passes over enemies behind the attacker.
            if (f.GetPointer<Movement>(unit)->DirectionFacing != towardTarget)
            {
                f.Signals.UnitFaceDirection(unit, towardTarget);
            }
            else
            {
                f.Signals.UnitAttack(unit);
            }
            return;
        }

        var dx = toTarget.X;
        // More than 5 away in x the unit stays in its formation's lane; from there on it closes
        // the depth to the target itself.
        var dz = FixedMath.Abs(dx) > MeleeLaneApproachDistance ? formationMember.Position.Y - transform.Position.Z : toTarget.Y;
        // Aims for the point half a range short of the target. With dx at -4 and a Range of 2,
        // that leaves 3 to cover and gives -6 after doubling. Max stops the sign from flipping
        // when the unit is already nearer than that, leaving only the depth to correct.
        var runX = 2 * FixedMath.Sign(dx) * FixedMath.Max(Fixed.Zero, FixedMath.Abs(dx) - meleeAttack->Range / 2);
        f.Signals.UnitRun(unit, new FixedVector2(runX, 2 * dz));
    }

    /// <summary>The x and z differences to the target; depth does not count against a wall.</summary>
    public static FixedVector2 VectorToTarget(Frame f, in EntityTransform transform, EntityHandle target, in EntityTransform targetTransform)
    {
        var dx = targetTransform.Position.X - transform.Position.X;
        // With a zero depth, an archer within reach of a wall already counts as in line and shoots
        // from the lane it is in.
        var dz = f.Has<Wall>(target) ? Fixed.Zero : targetTransform.Position.Z - transform.Position.Z;
        return new FixedVector2(dx, dz);
    }

    /// <summary>Steps in depth until the archer stands in its target's lane, or stands still when it already does.</summary>
    public static void PositionRangedUnitToBeInLineWithTarget(Frame f, EntityHandle unit, FixedVector2 toTarget) =>
        f.Signals.UnitRun(unit, FixedMath.Abs(toTarget.Y) > InLineTolerance ? new FixedVector2(0, toTarget.Y) : FixedVector2.Zero);

    /// <summary>
    /// Once the ambush is over, this holds for units of any side except the ambushed one.
    /// </summary>
    public static bool HasFailedAmbushAndShouldRunAway(Frame f, in TeamMember teamMember) =>
        f.Global->IsAmbushOver && teamMember.Side != f.Global->GameFeatures.AmbushWinCondition.SideThatIsBeingAmbushed;

    /// <summary>Runs toward the unit's own side of the battlefield.</summary>
    public static void RunAway(Frame f, EntityHandle unit, in TeamMember teamMember) =>
        f.Signals.UnitRun(unit, new FixedVector2(teamMember.Side == Side.Left ? -1 : 1, 0));

    /// <summary>
    /// Makes s * x grow toward the enemy for either side, so one comparison serves both. Any side
    /// other than Left counts as facing toward lower x.
    /// </summary>
    private static int SideSign(Side side) => side == Side.Left ? 1 : -1;
}
