using Vallorin.Engine;
using Vallorin.Engine.Backends;
using Vallorin.Engine.Raylib;

namespace Vallorin.Bench.Render;

/// <summary>One scene measured on one backend; the window's drawing split into its parts where the backend gives them.</summary>
public sealed record SceneResult(string Scene, string Backend, int DrawCalls, FrameStats Stats, DrawingStats? Drawing = null);

/// <summary>Loads the bench scenes one after another into an engine and measures each.</summary>
public static class SceneRun
{
    /// <summary>The scenes measured, with the label the report gives them.</summary>
    public static readonly (string Name, string Label, Action<Scene> Build)[] Scenes =
    [
        // Nothing but the clear and the swap: the fixed cost of a frame, and proof that nothing paces the loop.
        ("Bench Empty", "empty scene (baseline)", _ => { }),
        (UiGridScene.Name, $"UI grid, {UiGridScene.Elements:N0} elements", UiGridScene.Build),
        (SpriteScene.Name, $"sprites, {SpriteScene.Sprites:N0} moving", SpriteScene.Build),
    ];

    /// <summary>
    /// Measures every scene on <paramref name="engine"/>, whose renderer is <paramref name="endFrame"/>; <paramref name="frame"/>
    /// runs one frame (and moves a manual clock if the backend has one), <paramref name="drawCalls"/> reads the last
    /// frame's call count when known, <paramref name="drawing"/> the last frame's drawing times when the backend keeps them;
    /// with <paramref name="window"/> and a screenshot folder asked for, one more frame of each scene is pictured there.
    /// </summary>
    public static List<SceneResult> MeasureAll(Engine.Engine engine, EndFrameTimer endFrame, string backend, Action frame, Func<int> drawCalls, BenchOptions options,
        Func<DrawingTimes>? drawing = null, IWindow? window = null)
    {
        foreach (var (name, _, build) in Scenes) engine.Scenes.Register(name, build);
        var results = new List<SceneResult>();
        foreach (var (name, label, _) in Scenes)
        {
            if (!options.Measures(label)) continue;
            Load(engine, name, frame);
            var stats = FrameSampler.Measure(frame, endFrame, options.WarmupFrames, options.Frames, drawing, out var parts);
            results.Add(new SceneResult(label, backend, drawCalls(), stats, parts));
            if (window != null && options.ScreenshotFolder != null)
            {
                window.CaptureAtEndOfFrame(Path.Combine(options.ScreenshotFolder, $"{name.Replace(' ', '-').ToLowerInvariant()}.png"));
                frame();
            }
        }
        return results;
    }

    /// <summary>Replaces every loaded scene with <paramref name="name"/> and runs frames until it is active.</summary>
    private static void Load(Engine.Engine engine, string name, Action frame)
    {
        AsyncOperation op;
        using (engine.MakeCurrent()) op = SceneManager.LoadSceneAsync(name, LoadSceneMode.Single);
        for (var i = 0; i < 100 && !op.IsDone; i++) frame();
        if (!op.IsDone) throw new InvalidOperationException($"scene '{name}' did not load within 100 frames");
        var errors = engine.Log.Entries.Where(e => e.Level == LogLevel.Error).ToList();
        if (errors.Count > 0) throw new InvalidOperationException($"scene '{name}' logged errors: {errors[0].Text}");
    }
}
