using Vallorin.Engine;

namespace Vallorin.Framework.Utilities;

/// <summary>Normally distributed numbers for cosmetic offsets, drawn from the engine's generator (never the simulation's).</summary>
public static class GaussianRandom
{
    public static float NormalRandom(float average, float standardDeviation)
    {
        var u1 = EngineRandom.value;
        var u2 = EngineRandom.value;
        return NormalRandom(average, standardDeviation, u1, u2);
    }

    /// <summary>Box-Muller, cosine branch. u1 = 0 gives an infinite magnitude, which callers tolerate for cosmetic use.</summary>
    public static float NormalRandom(float average, float standardDeviation, float u1, float u2) =>
        MathF.Sqrt(-2f * MathF.Log(u1)) * MathF.Cos(2f * MathF.PI * u2) * standardDeviation + average;
}
