using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>
/// An activated tower strikes an enemy inside its hit box at intervals, announcing each shot with a charge effect
/// and a warning area shortly before; when its time runs out it frees the tower.
/// </summary>
public sealed unsafe class TeslaCoilSystem : SystemMainThreadFilter<Frame, TeslaCoil, EntityTransform, CapturePoint>
{
    public override void Update(Frame f, EntityHandle entity, TeslaCoil* teslaCoil, EntityTransform* entityTransform, CapturePoint* capturePoint)
    {
        var spec = f.FindAsset(teslaCoil->TeslaCoilSpellSpec);
        var dt = f.DeltaTime;
        teslaCoil->TimeUntilNextShot -= dt;
        if (spec is not null && teslaCoil->TimeUntilNextShot <= Fixed.Zero)
        {
            Shoot(f, entity, teslaCoil, entityTransform, spec);
        }
        if (spec is not null && teslaCoil->TimeUntilNextShot < spec.ChargeTimeBeforeShot && !teslaCoil->HasSentChargeEffectForNextShot)
        {
            f.Events.SpawnVFXEntity(spec.ChargeVFX, entity);
            f.Events.DamageAnticipationBox(spec.HitBox.BoxExtents.X, entityTransform->Position, spec.ChargeTimeBeforeShot);
            teslaCoil->HasSentChargeEffectForNextShot = true;
        }
        teslaCoil->TimeRemaining -= dt;
        if (teslaCoil->TimeRemaining < Fixed.Zero)
        {
            capturePoint->IsActivated = false;
            f.Remove<TeslaCoil>(entity);
        }
    }

    /// <summary>
    /// Without a target the shot stays due and the tower tries again next tick. Without its team the coil cannot
    /// tell friend from foe, so the shot stays due as well.
    /// </summary>
    private static void Shoot(Frame f, EntityHandle tower, TeslaCoil* teslaCoil, EntityTransform* towerTransform, TeslaCoilSpellSpec spec)
    {
        if (!f.TryGet<Team>(teslaCoil->TeamEntityRef, out var team))
        {
            return;
        }
        var target = TargetFinder.FindTarget(f, team.Side, towerTransform->Position, AreaShape.Create(spec.HitBox));
        if (target.IsNone)
        {
            return;
        }
        f.Signals.CreateLightning(tower, target, spec.Damage);
        teslaCoil->TimeUntilNextShot = spec.TimeBetweenShots;
        teslaCoil->HasSentChargeEffectForNextShot = false;
    }
}
