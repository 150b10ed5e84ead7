using Raylib_cs;
using Vallorin.Engine;
using Vallorin.Engine.Raylib;

namespace Vallorin.Bench.Render;

/// <summary>The scenes in the real Raylib window, unpaced: no frame-rate cap and no vertical sync.</summary>
public static class WindowBench
{
    public const int Width = 1600;
    public const int Height = 900;

    public static List<SceneResult> Run(BenchOptions options, out string renderer)
    {
        // Raylib holds one window per process, so both scenes share this one.
        using var platform = new RaylibPlatform(Width, Height, "Vallorin render bench");
        platform.Window.TargetFrameRate = 0;
        // The window asks for vertical sync when it opens; drop it, or the figures would be the display's interval.
        Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        renderer = GlInfo.Describe();
        var endFrame = new EndFrameTimer(platform.Backend.Renderer);
        using var engine = new Engine.Engine(platform.Backend with { Renderer = endFrame }, new EngineOptions { DataFolder = null });
        engine.Log.Sink = BenchLog.Write;
        void Frame()
        {
            if (platform.Window.ShouldClose) throw new OperationCanceledException("the window was closed");
            engine.RunFrame();
        }
        var drawing = platform.Backend.Renderer as RaylibRenderer;
        return SceneRun.MeasureAll(engine, endFrame, "raylib", Frame, () => -1, options, drawing is null ? null : () => drawing.LastFrameTimes, platform.Window);
    }
}
