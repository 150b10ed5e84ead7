using System.Runtime.InteropServices;

namespace Vallorin.Engine.Raylib;

/// <summary>
/// OpenGL's flush, through the function pointer Raylib's loader fills in when the context is made (the library exports
/// it where it exports data). A software rasteriser only starts on the draws it holds when the frame ends or is
/// flushed, so a flush part way lets it work while the rest of the frame is recorded. Does nothing without the pointer.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly nint Slot = Find();

    private static nint Find() =>
        NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var library)
        && NativeLibrary.TryGetExport(library, "glad_glFlush", out var slot) ? slot : 0;

    public static void Run()
    {
        if (Slot == 0) return;
        var flush = *(delegate* unmanaged<void>*)Slot;
        if (flush != null) flush();
    }
}
