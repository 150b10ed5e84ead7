using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>The tick every damage-over-time status shares: typed, sourceless damage at a whole-second interval.</summary>
internal static unsafe class DamageOverTime
{
    /// <summary>
    /// Deals <paramref name="damage"/> (rounded up) when the tick clock has reached <paramref name="interval"/>,
    /// then advances both clocks by the tick duration.
    /// </summary>
    public static void Tick(Frame f, EntityHandle unit, EntityTransform* transform, Side side, Fixed damage,
        ref Fixed secondsLastDamage, ref Fixed secondsSinceStarted, int interval, AssetRefDamageTypeSpec damageType)
    {
        if (secondsLastDamage >= interval)
        {
            var hit = new DamageParameters
            {
                Direction = side == Side.Left ? Direction.Left : Direction.Right,
                DoesNotTriggerHitAnimation = true,
                DamageTypeSpecRef = damageType,
                Damage = damage.CeilToInt,
            };
            Damage.ApplyDamage(f, unit, transform, ref hit);
            secondsLastDamage = Fixed.Zero;
        }
        secondsLastDamage += f.DeltaTime;
        secondsSinceStarted += f.DeltaTime;
    }

    /// <summary>
    /// Puts the status on <paramref name="target"/>. One it already has takes the new damage and restarts its cure
    /// clock, never stacking; its tick clock runs on. A new one shows <paramref name="vfx"/>.
    /// </summary>
    public static void Inflict<T>(Frame f, EntityHandle target, int damage, AssetRefVFXSpec vfx)
        where T : unmanaged, IComponent, IDamageOverTimeStatus
    {
        if (f.TryGetPointer<T>(target, out var status))
        {
            status->Restart(damage);
            return;
        }
        var fresh = default(T);
        fresh.Restart(damage);
        f.Set(target, fresh);
        f.Events.SpawnVFXEntity(vfx, target);
    }
}

/// <summary>A status that hurts at an interval until it is cured or wears off.</summary>
internal interface IDamageOverTimeStatus
{
    /// <summary>Takes <paramref name="damage"/> per tick from now and starts the cure clock again.</summary>
    void Restart(int damage);
}

public partial struct Burn : IDamageOverTimeStatus
{
    void IDamageOverTimeStatus.Restart(int damage) => (Damage, SecondsSinceStarted) = (damage, Fixed.Zero);
}

public partial struct Electric : IDamageOverTimeStatus
{
    void IDamageOverTimeStatus.Restart(int damage) => (Damage, SecondsSinceStarted) = (damage, Fixed.Zero);
}

public partial struct Poison : IDamageOverTimeStatus
{
    void IDamageOverTimeStatus.Restart(int damage) => (Damage, SecondsSinceStarted) = (damage, Fixed.Zero);
}
