using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vallorin.Deterministic;

/// <summary>
/// The deterministic random generator: PCG32 (64-bit state and increment, XSH-RR output).
/// It is plain data that lives inside the frame, so copying a frame copies the generator.
/// Integer ranges map a draw by simple modulo; every call draws once, except an empty integer range.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct RngSession : IEquatable<RngSession>
{
    /// <summary>The stream selector used by the seed-only constructors (the PCG32 reference demo's stream).</summary>
    public const ulong DefaultSequence = 54;

    private const ulong Multiplier = 6364136223846793005UL;

    public ulong State;
    public ulong Inc;

    /// <summary>Standard PCG32 seeding with <see cref="DefaultSequence"/>.</summary>
    public RngSession(ulong seed)
        : this(seed, DefaultSequence)
    {
    }

    /// <summary>Standard PCG32 seeding: state 0, increment (sequence &lt;&lt; 1) | 1, step, add the seed, step.</summary>
    public RngSession(ulong seed, ulong sequence)
    {
        State = 0;
        Inc = (sequence << 1) | 1;
        NextUInt32();
        State += seed;
        NextUInt32();
    }

    /// <summary>Seeds from a 32-bit seed, sign-extended to 64 bits.</summary>
    public static RngSession Create(int seed) => new((ulong)(long)seed);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint NextUInt32()
    {
        ulong old = State;
        State = unchecked(old * Multiplier + Inc);
        uint xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        return BitOperations.RotateRight(xorShifted, (int)(old >> 59));
    }

    /// <summary>A value in [min, max): min + draw mod (max − min). An empty range (max ≤ min) returns min without a draw.</summary>
    public int Next(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }
        uint range = (uint)((long)max - min);
        return (int)(min + NextUInt32() % range);
    }

    /// <summary>A value in [min, max]; min when max &lt; min, without a draw.</summary>
    public int NextInclusive(int min, int max)
    {
        if (max < min)
        {
            return min;
        }
        ulong range = (ulong)((long)max - min) + 1;
        return (int)(min + (long)(NextUInt32() % range));
    }

    /// <summary>A value in [0, 1): the high 16 bits of one draw as the raw fraction.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Fixed NextFixed() => Fixed.FromRaw(NextUInt32() >> 16);

    /// <summary>min + NextFixed() × (max − min), in [min, max). Always one draw; an empty range returns min.</summary>
    public Fixed NextFixed(Fixed min, Fixed max)
    {
        Fixed fraction = NextFixed();
        return max <= min ? min : min + fraction * (max - min);
    }

    /// <summary>The top bit of one draw.</summary>
    public bool NextBool() => NextUInt32() >> 31 != 0;

    public static bool operator ==(RngSession a, RngSession b) => a.State == b.State && a.Inc == b.Inc;

    public static bool operator !=(RngSession a, RngSession b) => !(a == b);

    public readonly bool Equals(RngSession other) => this == other;

    public override readonly bool Equals(object? obj) => obj is RngSession other && this == other;

    /// <summary>State's hash × 31 + Inc's hash (each the low XOR high 32 bits), wrapping.</summary>
    public override readonly int GetHashCode() =>
        HashCodeUtils.Combine((int)State ^ (int)(State >> 32), (int)Inc ^ (int)(Inc >> 32));

    public override readonly string ToString() => $"RngSession(State={State}, Inc={Inc})";
}
