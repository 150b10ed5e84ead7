using System.Runtime.InteropServices;

namespace Vallorin.Deterministic;

/// <summary>
/// Zeroed unmanaged allocations for frame memory. The platform allocator returns 16-byte aligned blocks, and
/// large zeroed blocks come straight from the operating system, whose pages are committed only when touched.
/// </summary>
internal static unsafe class NativeBlock
{
    public const int Alignment = 16;

    public static void* Alloc(long bytes) => NativeMemory.AllocZeroed((nuint)(bytes > 0 ? bytes : 1));

    public static void Free(void* block)
    {
        if (block != null)
        {
            NativeMemory.Free(block);
        }
    }

    /// <summary>A new block of <paramref name="newBytes"/> holding the first <paramref name="keepBytes"/> of the old one, which is freed.</summary>
    public static void* Grow(void* block, long keepBytes, long newBytes)
    {
        var grown = Alloc(newBytes);
        if (block != null)
        {
            Buffer.MemoryCopy(block, grown, newBytes, keepBytes);
            Free(block);
        }
        return grown;
    }

    public static void Copy(void* source, void* destination, long bytes)
    {
        if (bytes > 0)
        {
            Buffer.MemoryCopy(source, destination, bytes, bytes);
        }
    }
}
