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
}
