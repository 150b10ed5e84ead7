using System.Runtime.InteropServices;
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>
/// The 40 bytes the global block reserves for the framework's per-tick bookkeeping (entities to destroy, components
/// to remove, allocation tracking). Our framework keeps those lists in its own frame state, so the block stays zero;
/// it keeps its place so the global block's layout, snapshot and checksum stay as specified.
/// </summary>
[StructLayout(LayoutKind.Sequential, Size = SIZE)]
public unsafe struct FrameMetaData : IEquatable<FrameMetaData>
{
    public const int SIZE = 40;

    private fixed byte _bytes[SIZE];

    /// <summary>The block as raw bytes.</summary>
    public static void Serialize(void* ptr, FrameSerializer serializer)
    {
        ArgumentNullException.ThrowIfNull(serializer);
        serializer.SerializeBytes(ptr, SIZE);
    }

    public readonly bool Equals(FrameMetaData other)
    {
        for (var i = 0; i < SIZE; i++)
        {
            if (_bytes[i] != other._bytes[i])
            {
                return false;
            }
        }
        return true;
    }

    public override readonly bool Equals(object? obj) => obj is FrameMetaData other && Equals(other);

    public override readonly int GetHashCode()
    {
        var hash = 0;
        for (var i = 0; i < SIZE; i++)
        {
            hash = unchecked(hash * 31 + _bytes[i]);
        }
        return hash;
    }

    public static bool operator ==(FrameMetaData left, FrameMetaData right) => left.Equals(right);

    public static bool operator !=(FrameMetaData left, FrameMetaData right) => !left.Equals(right);
}
