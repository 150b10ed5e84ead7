/*
 * Runs the shared scene measurement without a window, on an engine whose draw calls end in a
 * counter, so the figures hold engine work and no rasterising.
 */
using Vallorin.Engine;
using Vallorin.Engine.Audio;
using Vallorin.Engine.Backends;
using Vallorin.Engine.Headless;

namespace Vallorin.Bench.Render;

/// <summary>The scenes on the headless backend with a counting renderer: what the engine costs before any pixel is drawn.</summary>
public static class HeadlessBench
{
    public static List<SceneResult> Run(BenchOptions options)
    {
        var clock = new ManualClock();
        var renderer = new CountingRenderer();
        var endFrame = new EndFrameTimer(renderer);
        var backend = new EngineBackend(new HeadlessWindow(WindowBench.Width, WindowBench.Height), endFrame, new ScriptedInput(), new SilentAudioBackend(), clock, clock);
        using var engine = new Engine.Engine(backend, new EngineOptions { DataFolder = null });
        engine.Log.Sink = BenchLog.Write;
        void Frame()
        {
            // Engine time moves a fixed sixtieth of a second per frame, during loading and warm-up
            // too, however long the frame really takes.
            clock.Advance(1.0 / 60);
            engine.RunFrame();
        }
        return SceneRun.MeasureAll(engine, endFrame, "headless", Frame, () => renderer.LastFrameCalls, options);
    }
}
