using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>The growing bonus of a unit that keeps hitting the same target; no tick and no signal of its own.</summary>
public sealed class FixateSystem : SystemSignalsOnly<Frame>
{
    /// <summary>The bonus of this hit of <paramref name="source"/> on <paramref name="target"/>, advancing the source's fixate.</summary>
    public static unsafe Fixed FixateDamage(Frame f, EntityHandle source, EntityHandle target)
    {
        if (!f.TryGetPointer<Fixate>(source, out var fixate))
        {
            return Fixed.Zero;
        }
        if (f.Number - fixate->LastFrameDamaged > fixate->MaxSecondsBetweenFixates * f.SessionConfig.UpdateFPS)
        {
            Reset(ref *fixate);
        }
        if (fixate->LastTarget == target)
        {
            Increment(ref *fixate);
        }
        else
        {
            Reset(ref *fixate);
        }
        fixate->LastTarget = target;
        fixate->LastFrameDamaged = f.Number;
        return ExtraDamage(*fixate);
    }

    public static void Reset(ref Fixate fixate)
    {
        fixate.FixateLevel = 0;
        fixate.LastTarget = EntityHandle.None;
    }

    public static void Increment(ref Fixate fixate) => fixate.FixateLevel = FixedMath.Min(fixate.FixateLevel + 1, fixate.MaxLevel);

    public static Fixed ExtraDamage(in Fixate fixate) => fixate.FixateLevel * fixate.ExtraDamagePerLevel;
}
