using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>The band of battlefield an area spell covers: only the x along the battlefield counts.</summary>
public static class SpellStrip
{
    /// <summary>True when <paramref name="x"/> lies strictly within half of <paramref name="width"/> of the centre.</summary>
    public static bool Contains(Fixed centreX, Fixed width, Fixed x) =>
        FixedMath.Abs(x - centreX) < Fixed.FromRaw(width.RawValue / 2);

    /// <summary>Ticks lived over ticks of life, clamped to 0..1; a life of no ticks gives 0.</summary>
    public static Fixed Progress(Fixed ticks, Fixed lifeTicks) => FixedMath.Clamp01(ticks / lifeTicks);
}
