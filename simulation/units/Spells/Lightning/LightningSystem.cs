using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>
/// Lightning bolts: a bolt falls on its target, strikes after its delay and arcs sparks from the struck unit to the
/// electrified units of its side nearby; then it lingers without its strike so that its view can finish.
/// </summary>
public sealed unsafe class LightningSystem : SystemMainThreadFilter<Frame, Lightning>, ISignalCreateLightning
{
    /// <summary>Height above the target at which a bolt appears.</summary>
    private static readonly Fixed BoltHeight = 15;

    private static readonly Fixed LingerSeconds = 3;

    /// <summary>Puts a bolt from the configured prototype above a live target; a gone target gets none.</summary>
    public void CreateLightning(Frame f, EntityHandle source, EntityHandle target, int damage)
    {
        if (!f.Exists(target))
        {
            return;
        }
        var bolt = f.Create(f.SimulationConfig.LightningPrototype);
        if (bolt.IsNone)
        {
            return;
        }
        var lightning = f.TryGet<Lightning>(bolt, out var prototype) ? prototype : default;
        lightning.Damage = damage;
        lightning.Source = source;
        lightning.Target = target;
        f.Set(bolt, lightning);

        var targetPosition = f.TryGet<EntityTransform>(target, out var targetTransform) ? targetTransform.Position : FixedVector3.Zero;
        var position = targetPosition + FixedVector3.Up * BoltHeight;
        if (f.TryGetPointer<EntityTransform>(bolt, out var transform))
        {
            transform->Position = position;
        }
        else
        {
            f.Set(bolt, EntityTransform.Create(position));
        }
    }

    public override void Update(Frame f, EntityHandle entity, Lightning* lightning)
    {
        lightning->TimeUntilDamage -= f.DeltaTime;
        if (lightning->TimeUntilDamage > Fixed.Zero)
        {
            return;
        }
        var bolt = *lightning;
        if (f.Exists(bolt.Target) && f.TryGetPointer<EntityTransform>(bolt.Target, out var transform))
        {
            Strike(f, bolt, transform);
        }
        f.Remove<Lightning>(entity);
        f.Set(entity, new RemoveAfterTime { TimeUntilRemoval = LingerSeconds });
    }

    /// <summary>
    /// Spreads sparks from <paramref name="struck"/> to every electrified unit of its own side within the spark
    /// distance along the battlefield, itself included when it is electrified.
    /// </summary>
    public static void Arc(Frame f, EntityHandle struck, EntityTransform* struckTransform, int damage)
    {
        if (!f.TryGet<TeamMember>(struck, out var struckMember))
        {
            return;
        }
        var config = f.SimulationConfig;
        var hits = f.Physics3D.OverlapShape(struckTransform->Position, FixedQuaternion.Identity, TargetFinder.StrikeBox(config.ElectricSparkDistance));
        foreach (var hit in hits)
        {
            var entity = hit.Entity;
            if (entity.IsNone || !f.Has<Health>(entity) || !f.Has<Targetable>(entity) || !f.Has<Electric>(entity)
                || !f.TryGet<TeamMember>(entity, out var member) || member.Side != struckMember.Side
                || !f.TryGetPointer<EntityTransform>(entity, out var transform))
            {
                continue;
            }
            f.Events.SpawnVFXSourceToTarget(config.AssetRefSparkVFX, struck, entity);
            var spark = new DamageParameters { IsRanged = true, Damage = damage * config.SparkDamageFraction };
            Damage.ApplyDamage(f, entity, transform, ref spark);
        }
    }

    private static void Strike(Frame f, Lightning bolt, EntityTransform* transform)
    {
        var target = bolt.Target;
        var firstEvent = f.Context.Events.Count;
        var hit = new DamageParameters { Direction = Direction.None, Damage = bolt.Damage, EffectSpecs = bolt.DamageEffects };
        Damage.ApplyDamage(f, target, transform, ref hit);
        // The bolt's list is freed with its Lightning component right after the strike.
        BorrowedEffectList.Forget(f, bolt.DamageEffects, firstEvent);
        f.Events.SpawnVFX(bolt.LightningVFXSpec, target, transform->Position, Direction.None, EntityHandle.None);
        if (f.TryGetPointer<EntityTransform>(target, out var after))
        {
            Arc(f, target, after, bolt.Damage);
        }
    }
}
