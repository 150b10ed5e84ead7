using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>The blast: damages and pushes up to a few enemies around the damage point and leaves an explosion there.</summary>
public sealed unsafe class EzrovantFulminateSpec : EzrovantGenericSpellSpec
{
    private static readonly Fixed WarningSeconds = 3;

    public int MaxUnitsCanHit = 4;

    /// <summary>Whole points dealt to each enemy hit.</summary>
    public int Damage;

    public Fixed PushPower;

    public AssetRefEntityTemplate FulminateExplosionEntityPrototype;

    public override AbilityData Cast(Frame f, EntityHandle unit, AbilityCoordinator* coordinator, AbilityData ability)
    {
        if (TryStartCast(f, unit, coordinator, ref ability) && TryGetDamagePosition(f, unit, out var position))
        {
            f.Events.DamageAnticipationCircle(DamageRadius, position, WarningSeconds);
        }
        return ability;
    }

    public override void HitEvent(Frame f, EntityHandle unit, AbilityData ability)
    {
        if (!BeginHit(f, unit, out var position))
        {
            return;
        }
        var effects = BorrowedEffectList.Borrow(f, effectsSpecs);
        var firstEvent = f.Context.Events.Count;
        var hit = new DamageParameters
        {
            Direction = f.Get<Movement>(unit).DirectionFacing,
            Damage = Damage,
            PushPower = PushPower,
            IsUserControlled = f.Has<UserControl>(unit),
            EffectSpecs = effects,
            SourceEntity = unit,
        };
        Vallorin.Simulation.Damage.DamageInArea(f, unit, position, DamageRadius, MaxUnitsCanHit, hit);
        BorrowedEffectList.Release(f, ref effects, firstEvent);
        CreateExplosion(f, position);
    }

    /// <summary>Puts the explosion entity at <paramref name="position"/>; what it does is its template's business.</summary>
    public void CreateExplosion(Frame f, FixedVector3 position)
    {
        var explosion = f.Create(FulminateExplosionEntityPrototype);
        if (!explosion.IsNone)
        {
            f.Set(explosion, new EntityTransform { Position = position, Rotation = FixedQuaternion.Identity });
        }
    }
}
