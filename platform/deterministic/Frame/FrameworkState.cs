using System.Runtime.InteropServices;

namespace Vallorin.Deterministic;

/// <summary>Framework-owned scalars of a frame kept in unmanaged memory so that a copy is one block copy.</summary>
[StructLayout(LayoutKind.Sequential)]
internal unsafe struct FrameworkState
{
    public const int SlotCount = 8;
    public const int DefaultSystemWords = 16;

    public fixed int Slots[SlotCount];

    /// <summary>Enable bits used until the game binds its own (a field of its global block).</summary>
    public fixed ulong SystemBits[DefaultSystemWords];

    /// <summary>The random generator used until the game binds its own.</summary>
    public RngSession Rng;

    public void Serialize(FrameSerializer serializer)
    {
        for (var i = 0; i < SlotCount; i++)
        {
            serializer.Serialize(ref Slots[i]);
        }
        for (var i = 0; i < DefaultSystemWords; i++)
        {
            serializer.Serialize(ref SystemBits[i]);
        }
        serializer.Serialize(ref Rng);
    }
}
