using System.Runtime.InteropServices;

namespace Vallorin.Bench.Render;

/// <summary>The OpenGL renderer string of the window's context, to show the figures came from the software rasteriser.</summary>
public static partial class GlInfo
{
    private const uint GlRenderer = 0x1F01;
    private const uint GlVersion = 0x1F02;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GetString(uint name);

    /// <summary>"renderer, version" of the current context; "unknown" when libGL cannot be asked.</summary>
    public static string Describe()
    {
        try
        {
            var renderer = Marshal.PtrToStringUTF8(GetString(GlRenderer));
            var version = Marshal.PtrToStringUTF8(GetString(GlVersion));
            return renderer is null ? "unknown" : $"{renderer}, OpenGL {version}";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "unknown";
        }
    }
}
