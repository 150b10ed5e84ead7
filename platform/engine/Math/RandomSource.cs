/*
 * A seeded generator whose numbers all come from NextUInt, so every draw advances the one shared
 * state and the order of calls decides the results.
 */
namespace Vallorin.Engine;

/// <summary>A small xorshift generator owned by one engine instance.</summary>
public sealed class RandomSource(int seed)
{
    private ulong _state = Mix(seed);

    /// <summary>
    /// The lowest bit is forced on because xorshift would stay at zero forever.
    /// </summary>
    private static ulong Mix(int seed) => ((ulong)(uint)seed * 0x9E3779B97F4A7C15UL) | 1UL;

    public void Reseed(int seed) => _state = Mix(seed);

    public uint NextUInt()
    {
        _state ^= _state << 13;
        _state ^= _state >> 7;
        _state ^= _state << 17;
        return (uint)(_state >> 32);
    }

    public float NextUnit() => NextUInt() / (float)uint.MaxValue;

    public int NextInt(int lo, int hiExclusive) =>
        hiExclusive <= lo ? lo : lo + (int)(NextUInt() % (uint)(hiExclusive - lo));
}
