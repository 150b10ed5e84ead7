namespace Vallorin.Engine.Raylib;

/// <summary>
/// Whether OpenGL will run on Mesa's CPU rasterisers (llvmpipe, softpipe), judged before the window opens: Raylib's
/// multisampling flag can only be set before the first window and never cleared, so the renderer string comes too late.
/// </summary>
internal static class SoftwareRasteriser
{
    public static bool IsLikely()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is { Length: > 0 } forced && forced != "0" && !forced.Equals("false", StringComparison.OrdinalIgnoreCase)) return true;
        if (Environment.GetEnvironmentVariable("GALLIUM_DRIVER") is "llvmpipe" or "softpipe") return true;
        // Without a render device (containers, virtual X servers) Mesa can only rasterise on the CPU.
        return OperatingSystem.IsLinux() && !(Directory.Exists("/dev/dri") && Directory.EnumerateFiles("/dev/dri", "renderD*").Any());
    }
}
