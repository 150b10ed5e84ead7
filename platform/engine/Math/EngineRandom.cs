namespace Vallorin.Engine;

/// <summary>The engine's own random numbers for presentation; separate from the simulation's and reseedable.</summary>
public static class EngineRandom
{
    private static RandomSource Source => Engine.Current.Random;

    /// <summary>A value in 0..1, both ends reachable.</summary>
    public static float value => Source.NextUnit();

    /// <summary>An integer in lo..hiExclusive-1; lo when the range is empty.</summary>
    public static int Range(int lo, int hiExclusive) => Source.NextInt(lo, hiExclusive);

    /// <summary>A float in lo..hi, both ends reachable.</summary>
    public static float Range(float lo, float hi) => lo + (hi - lo) * Source.NextUnit();

    public static void InitState(int seed) => Source.Reseed(seed);
}
