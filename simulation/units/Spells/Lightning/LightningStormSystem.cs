using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>Storms drift toward the enemy, strike an enemy inside their box at intervals and fade when their time is up.</summary>
public sealed unsafe class LightningStormSystem : SystemMainThreadFilter<Frame, LightningStorm, EntityTransform, TeamMember>
{
    private static readonly Fixed FadeSeconds = 5;

    public override void Update(Frame f, EntityHandle entity, LightningStorm* lightningStorm, EntityTransform* entityTransform, TeamMember* teamMember)
    {
        var dt = f.DeltaTime;
        lightningStorm->TimeUntilNextShot -= dt;
        if (lightningStorm->TimeUntilNextShot <= Fixed.Zero)
        {
            // Without a target the timer stays due, so the storm tries again next tick.
            var target = TargetFinder.FindTarget(f, teamMember->Side, entityTransform->Position, TargetFinder.StrikeBox(lightningStorm->Extents));
            if (!target.IsNone)
            {
                lightningStorm->TimeUntilNextShot = lightningStorm->TimeBetweenShots;
                f.Signals.CreateLightning(EntityHandle.None, target, lightningStorm->DamagePerShot.AsInt);
            }
        }

        // The sign goes on the speed before the tick's product, whose floor rounds toward minus infinity.
        var direction = teamMember->Side == Side.Left ? 1 : -1;
        entityTransform->Position.X += lightningStorm->VelocityX * direction * dt;

        lightningStorm->TimeRemaining -= dt;
        if (lightningStorm->TimeRemaining < Fixed.Zero)
        {
            f.Remove<LightningStorm>(entity);
            f.Set(entity, new RemoveAfterTime { TimeUntilRemoval = FadeSeconds });
        }
    }
}
