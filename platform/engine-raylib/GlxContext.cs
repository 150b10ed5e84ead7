using System.Runtime.InteropServices;

namespace Vallorin.Engine.Raylib;

/// <summary>A graphics context that is current on one thread at a time and can be handed to another.</summary>
internal interface IGraphicsContext
{
    /// <summary>Makes the context current on the calling thread.</summary>
    bool MakeCurrent();

    /// <summary>Leaves the calling thread without the context, so another thread may take it.</summary>
    bool Release();
}

/// <summary>
/// The window's graphics context as the X server's GL binding knows it, so it can be handed from the thread that made
/// it to another. The window library keeps no handle to give; GLX answers for the calling thread. Null where the
/// context is not a GLX one (another platform, EGL), or the library is missing: the caller then keeps drawing where it is.
/// </summary>
internal sealed record GlxContext(nint Display, nuint Drawable, nint Context) : IGraphicsContext
{
    private const string Library = "libGL.so.1";

    [DllImport(Library)] private static extern nint glXGetCurrentContext();
    [DllImport(Library)] private static extern nint glXGetCurrentDisplay();
    [DllImport(Library)] private static extern nuint glXGetCurrentDrawable();
    [DllImport(Library)] private static extern int glXMakeCurrent(nint display, nuint drawable, nint context);

    /// <summary>The context current on the calling thread, or null.</summary>
    public static GlxContext? OfThisThread()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var context = glXGetCurrentContext();
            var display = glXGetCurrentDisplay();
            var drawable = glXGetCurrentDrawable();
            return context == 0 || display == 0 || drawable == 0 ? null : new GlxContext(display, drawable, context);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    public bool MakeCurrent() => glXMakeCurrent(Display, Drawable, Context) != 0;

    public bool Release() => glXMakeCurrent(Display, 0, 0) != 0;
}
