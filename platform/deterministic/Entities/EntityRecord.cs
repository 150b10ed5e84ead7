using System.Runtime.InteropServices;

namespace Vallorin.Deterministic;

/// <summary>The per-index entity state kept in frame memory.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct EntityRecord
{
    public const int AliveFlag = 1;

    public int Version;
    public int Flags;

    /// <summary>Creation sequence number; a filter walk skips entities created after it started.</summary>
    public uint Serial;
    public int Reserved;
    public ComponentSet Components;

    public readonly bool IsAlive => (Flags & AliveFlag) != 0;
}
