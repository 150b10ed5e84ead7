/*
 * Runs the archers posted behind each castle. Each tick, every archer that has the needed
 * components goes to UpdateArcher, which works out its post from the team's base and then either
 * sends it there through RunToFormationPosition or lets it shoot while it follows its target in
 * depth. The class keeps no state between ticks: the choice rests on the components alone, and
 * movement and facing go out as signals. GarrisonedCastleArcherSystem sets IsDeployed, which
 * selects the post's offset and decides whether the archer may shoot at all.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>Castle archers hold their post in x, follow their target in depth and shoot with the AI's aim.</summary>
public sealed unsafe class CastleArcherAiSystem : SystemMainThread<Frame>
{
    private static readonly Fixed AtPost = Fixed.FromRaw(13108); // ~0.20001
    private static readonly Fixed OffPostX = Fixed.FromRaw(13106); // ~0.19998
    private static readonly Fixed InLane = Fixed.FromRaw(6554); // ~0.10001
    private static readonly Fixed RangeSlack = 4;

    public override void Update(Frame f)
    {
        var archers = f.Filter<CastleArcher, AiTargeter, RangedAttack, FormationMember>();
        while (archers.NextUnsafe(out var archer, out CastleArcher* castleArcher, out AiTargeter* targeter, out RangedAttack* rangedAttack,
            out FormationMember* formationMember))
        {
            if (!f.TryGet<EntityTransform>(archer, out var transform) || !f.Has<SkeletonAnimator>(archer)
                || !f.TryGet<TeamMember>(archer, out var teamMember) || !f.Has<Movement>(archer)
                || !f.TryGet<Team>(teamMember.Team, out var team) || !f.TryGet<EntityTransform>(teamMember.Team, out var teamTransform))
            {
                continue;
            }
            // Everything but rangedAttack goes in as a copy, so signals raised along the way
            // cannot change the values this archer is judged by.
            UpdateArcher(f, archer, transform, *castleArcher, *targeter, rangedAttack, *formationMember, teamMember, team, teamTransform);
        }
    }

    /// <summary>The archer's post: behind the team's base by the deployed or hidden offset, at its formation depth.</summary>
    public static FixedVector2 CastleFormationPosition(Frame f, in FormationMember formationMember, in CastleArcher castleArcher,
        in EntityTransform teamTransform, in Team team)
    {
        var x = teamTransform.Position.X + f.SimulationConfig.CastleArcherBaseOffset * team.DirectionInt();
        var offset = castleArcher.IsDeployed ? castleArcher.DeployedOffset : castleArcher.HiddenOffset;
        // With an offset of 3, a left team whose x is -20 so far gets its post at -23, and a right
        // team at 20 gets 23.
        x = team.Side == Side.Left ? x - offset : x + offset;
        return new FixedVector2(x, formationMember.FormationPosition.Y);
    }

    /// <summary>Walks to the post, or stands there facing the enemy.</summary>
    public static void RunToFormationPosition(Frame f, EntityHandle archer, in TeamMember teamMember, in FormationMember formationMember,
        in CastleArcher castleArcher, FixedVector2 post)
    {
        var position = f.Get<EntityTransform>(archer).Position;
        // Height is in Y, so depth comes from Z and the archer's height does not count towards the
        // distance.
        var toPost = post - new FixedVector2(position.X, position.Z);
        if (toPost.Magnitude >= AtPost)
        {
            f.Signals.UnitRun(archer, toPost);
            return;
        }
        f.Signals.UnitRun(archer, FixedVector2.Zero);
        f.Signals.UnitFaceDirection(archer, teamMember.Side == Side.Left ? Direction.Right : Direction.Left);
    }

    private static void UpdateArcher(Frame f, EntityHandle archer, in EntityTransform transform, CastleArcher castleArcher, AiTargeter targeter,
        RangedAttack* rangedAttack, FormationMember formationMember, TeamMember teamMember, Team team, EntityTransform teamTransform)
    {
        var post = CastleFormationPosition(f, formationMember, castleArcher, teamTransform, team);
        var target = targeter.CurrentTarget;
        if (target.IsNone || !castleArcher.IsDeployed || !f.TryGet<EntityTransform>(target, out var targetTransform))
        {
            RunToFormationPosition(f, archer, teamMember, formationMember, castleArcher, post);
            return;
        }
        var toTarget = UnitAiSystem.VectorToTarget(f, transform, target, targetTransform);
        var targetVelocityX = f.TryGet<Movement>(target, out var targetMovement) ? targetMovement.Velocity.X : Fixed.Zero;
        // Only x decides whether the archer is off its post. Following a target takes it away from
        // its formation depth, so testing depth here would keep calling it back. With a Range of
        // 10, a target 14 or more away in x also sends it to the post.
        if (FixedMath.Abs(transform.Position.X - post.X) > OffPostX || FixedMath.Abs(toTarget.X) >= rangedAttack->Range + RangeSlack)
        {
            RunToFormationPosition(f, archer, teamMember, formationMember, castleArcher, post);
            return;
        }
        var targetCollider = f.TryGet<PhysicsCollider3D>(target, out var collider) ? collider : default;
        // This does not wait for the depth gap to close: the archer aims from its post while the
        // run below brings it level.
        UnitAiSystem.AimAndShootBow(f, archer, transform, rangedAttack, toTarget, targetCollider, targetTransform, target, targetVelocityX);
        // The x part stays zero so the archer keeps its post. A depth gap of 0.5 gives a run of
        // (0, 0.5), while 0.05 gives a stop, so tiny gaps cause no shuffling.
        f.Signals.UnitRun(archer, FixedMath.Abs(toTarget.Y) >= InLane ? new FixedVector2(Fixed.Zero, toTarget.Y) : FixedVector2.Zero);
        var facing = toTarget.X > Fixed.Zero ? Direction.Right : Direction.Left;
        if (f.TryGet<Movement>(archer, out var movement) && movement.DirectionFacing != facing)
        {
            f.Signals.UnitFaceDirection(archer, facing);
        }
    }
}
