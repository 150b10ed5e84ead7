using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;

namespace Vallorin.Simulation;

public static unsafe partial class Damage
{
    private static readonly Fixed MeleeBoxHalfWidth = Fixed.FromRaw(6554); // ~0.10001
    private static readonly Fixed MeleeBoxHalfHeight = 1;
    private static readonly Fixed MeleeBoxHalfHeightAgainstFlyers = 20;

    /// <summary>
    /// One swing: sweeps a thin box along the attacker's facing and strikes the nearest enemies in front of it, never
    /// beyond the last enemy wall in front, up to the attack's target count.
    /// </summary>
    public static void DamageInAreaForMeleeAttack(Frame f, in EntityTransform attackerTransform, in MeleeAttack meleeAttack,
        in Movement movement, EntityHandle attacker, in TeamMember attackerTeamMember)
    {
        var facing = movement.DirectionFacing;
        if (facing == Direction.None)
        {
            return;
        }
        var userControlled = f.TryGet<UserControl>(attacker, out var userControl);
        var zRange = meleeAttack.ZRange == Fixed.Zero ? Fixed.One : meleeAttack.ZRange;
        var box = Shape3D.CreateBox(new FixedVector3(
            MeleeBoxHalfWidth,
            meleeAttack.CanAttackFlying ? MeleeBoxHalfHeightAgainstFlyers : MeleeBoxHalfHeight,
            zRange * (userControlled ? 1 : 2)));
        var sign = MovementSystem.DirectionToInt(facing);
        var start = attackerTransform.Position - new FixedVector3(meleeAttack.Range * sign, 0, 0);
        var displacement = new FixedVector3(meleeAttack.Range * 2 * sign, 0, 0);
        var hits = f.RentHitList();
        try
        {
            if (meleeAttack.NumberOfUnitsThatCanHit <= 1)
            {
                // One strike reads the match as the sweep finds it, so the sweep may pass over all that strike and the
                // wall limit would pass over: static colliders, friends, anything neither targetable nor a wall, and
                // what is behind.
                var candidates = new StrikeCandidates(f, attackerTeamMember.Side, facing, attackerTransform.Position.X);
                f.Physics3D.SweepAllUnordered(box, start, displacement, hits, candidates, LayerMask.All, QueryOptions.HitEntities | QueryOptions.HitTriggers);
            }
            else
            {
                f.Physics3D.SweepAllUnordered(box, start, displacement, hits);
            }
            StrikeNearest(f, hits, attackerTransform, meleeAttack, attacker, attackerTeamMember, facing, userControlled, userControl);
        }
        finally
        {
            f.ReturnHitList(hits);
        }
    }

    // The swing's hits in sweep order (nearest first, ties by index), taken out only as far as the strikes go.
    private static void StrikeNearest(Frame f, List<Hit3D> hits, in EntityTransform attackerTransform, in MeleeAttack meleeAttack,
        EntityHandle attacker, in TeamMember attackerTeamMember, Direction facing, bool userControlled, UserControl userControl)
    {
        var attackerPosition = attackerTransform.Position;
        // The limit is the last enemy wall in front in sweep order: of those, the one that sorts last.
        var hasWallLimit = false;
        var wallLimitX = Fixed.Zero;
        Hit3D lastWall = default;
        foreach (var hit in hits)
        {
            if (!hit.Entity.IsNone && f.Has<Wall>(hit.Entity)
                && f.TryGet<TeamMember>(hit.Entity, out var wallMember) && wallMember.Side != attackerTeamMember.Side
                && f.TryGet<EntityTransform>(hit.Entity, out var wallTransform)
                && IsOnFacingSide(facing, attackerPosition.X, wallTransform.Position.X)
                && (!hasWallLimit || NearestHits.Compare(hit, lastWall) > 0))
            {
                hasWallLimit = true;
                wallLimitX = wallTransform.Position.X;
                lastWall = hit;
            }
        }

        var limit = FixedMath.Max(1, meleeAttack.NumberOfUnitsThatCanHit);
        var struck = 0;
        NearestHits.Arrange(hits);
        while (hits.Count > 0)
        {
            var target = NearestHits.TakeNearest(hits).Entity;
            if (target.IsNone || !f.Has<Targetable>(target)
                || !f.TryGet<TeamMember>(target, out var targetMember) || targetMember.Side == attackerTeamMember.Side
                || !f.TryGet<EntityTransform>(target, out var targetTransform))
            {
                continue;
            }
            var targetX = targetTransform.Position.X;
            if (!IsOnFacingSide(facing, attackerPosition.X, targetX))
            {
                continue;
            }
            if (hasWallLimit)
            {
                var s = FixedMath.Sign(targetX - attackerPosition.X);
                if (targetX * s > wallLimitX * s)
                {
                    continue;
                }
            }
            DamageTarget(f, target, attackerTransform, meleeAttack, attacker, targetTransform);
            struck++;
            if (struck == 1 && userControlled)
            {
                f.Events.Vibrate(userControl.Player, VibrateAmount.WeaponAction, facing);
            }
            if (struck >= limit)
            {
                return;
            }
        }
    }

    /// <summary>One melee hit on <paramref name="target"/>, reported as struck whether or not it went through.</summary>
    public static void DamageTarget(Frame f, EntityHandle target, in EntityTransform attackerTransform, in MeleeAttack meleeAttack,
        EntityHandle attacker, in EntityTransform targetTransform)
    {
        var direction = targetTransform.Position.X >= attackerTransform.Position.X ? Direction.Right : Direction.Left;
        var hit = new DamageParameters
        {
            Direction = direction,
            DamageTagModifiers = meleeAttack.DamageTagModifiers,
            EffectSpecs = meleeAttack.EffectSpecs,
            IsAreaOfEffect = meleeAttack.NumberOfUnitsThatCanHit >= 2,
            IsCrit = f.TryGet<Movement>(target, out var targetMovement) && targetMovement.DirectionFacing == direction,
            IsUserControlled = f.Has<UserControl>(attacker),
            SourceEntity = attacker,
            Damage = meleeAttack.Damage + FixateSystem.FixateDamage(f, attacker, target),
            PushPower = meleeAttack.PushPower,
        };
        var applied = hit;
        var transform = targetTransform;
        ApplyDamage(f, target, &transform, ref applied);
        f.Events.MeleeHitUnit(hit, target);
    }

    /// <summary>The enemy targets and enemy walls in front of a swing: the only hits its first strike looks at.</summary>
    private readonly struct StrikeCandidates(Frame f, Side side, Direction facing, Fixed attackerX) : IEntityFilter
    {
        public bool Accepts(EntityHandle entity) =>
            f.TryGet<TeamMember>(entity, out var member) && member.Side != side
            && (f.Has<Targetable>(entity) || f.Has<Wall>(entity))
            && f.TryGet<EntityTransform>(entity, out var transform) && IsOnFacingSide(facing, attackerX, transform.Position.X);
    }

    // The attacker's own x counts as in front when it faces right, as behind when it faces left.
    private static bool IsOnFacingSide(Direction facing, Fixed attackerX, Fixed x) => facing switch
    {
        Direction.Right => x >= attackerX,
        Direction.Left => x < attackerX,
        _ => false,
    };
}
