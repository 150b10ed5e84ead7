using System.Diagnostics;
using Raylib_cs;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.Headless;
using Vallorin.Engine.Raylib;
using Vallorin.Presentation;
using Vallorin.Simulation;

namespace Vallorin.Bench.Battle;

/// <summary>
/// The frame time of a fighting battle drawn as a player sees it: the battle runs on the local runner from its
/// frame, one tick per frame, and the client's views draw it on its map scene in the real window at 1280×720,
/// unpaced (no frame cap, no vertical sync). Everything the match scene builds is on: the unit views with their
/// indicators, the spell views, the effects and the sounds (the master sound bank is loaded, so every sound the
/// listeners raise is played, on the silent backend where the machine has no sound device). Each frame is split into the simulation's share (the tick, stepped in
/// the engine's runner hook) and the rest: the views (synchroniser, animation tracks, poses, camera) and the drawing.
/// On the headless backend the rest is the engine's and the views' cost alone, so the difference is the rasteriser's.
/// </summary>
internal static class BattleFrameTime
{
    public const int Width = 1280;
    public const int Height = 720;

    /// <param name="headless">On the headless backend: the engine's and the views' cost, without rasterising.</param>
    /// <param name="screenshot">
    /// A PNG of the last frame, drawn on a clock that moves 1/60 s a frame so the picture depends on the code alone
    /// and two builds can be compared pixel for pixel.
    /// </param>
    public static int Run(int frames, int unitsPerSide, bool headless, TextWriter output, string? screenshot = null)
    {
        BattleField.LoadContent();
        using var field = BattleField.Create(unitsPerSide);
        // One second of the battle, so the armies have closed in and every unit fights.
        for (var i = 0; i < 60; i++) field.Tick();
        // Marked as started, as any match a player watches is: health bars and the views that wait for the start show.
        unsafe
        {
            field.Frame.Global->HasGameStarted = true;
        }
        var catalog = BattleField.Catalog;
        var parameters = new SessionStartParameters
        {
            Mode = DeterministicGameMode.Local,
            RuntimeConfig = RuntimeConfig.ToByteArray(field.Runtime),
            SessionConfig = new DeterministicConfig { PlayerCount = field.Session.PlayerCount, UpdateFPS = field.Session.UpdateFPS },
            LocalPlayerCount = field.Session.PlayerCount,
            TimeSource = SessionTimeSource.Manual,
            AssetServices = new AssetServices(catalog),
            EventDelivery = EventFlags.Client,
            Recording = RecordingFlags.None,
            Events = ViewEventDispatcher.Create(),
        }.StartWithFrame(field.Frame.Number, field.Frame.Serialize());
        var runner = MatchRunner.Start(new SimulationGameDefinition(), parameters);
        try
        {
            var fixedClock = new ManualClock();
            RaylibPlatform? platform = null;
            HeadlessHost? host = null;
            Engine.Engine engine;
            if (headless)
            {
                host = new HeadlessHost(Width, Height, new EngineOptions { DataFolder = null });
                engine = host.Engine;
            }
            else
            {
                platform = new RaylibPlatform(Width, Height, "Vallorin battle frame time");
                platform.Window.TargetFrameRate = 0;
                // The window asks for vertical sync when it opens; drop it, or the figures would be the display's interval.
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
                var backend = platform.Backend;
                if (screenshot != null) backend = backend with { Clock = fixedClock };
                engine = new Engine.Engine(backend, new EngineOptions { DataFolder = null });
            }
            using var owner = new Owner(platform, host, headless ? null : engine);
            var context = MatchViewContext.Of(engine);
            context.Runner = runner;
            context.InterpolationSource = () => 1;
            var views = new ViewLibrary(catalog);
            var sounds = 0;
            engine.Audio.SoundStarted += _ => sounds++;
            using (engine.MakeCurrent())
            {
                engine.Audio.LoadBankFromContent("Master");
                MapScenes.Register(engine, catalog, views);
                var map = catalog.FindAsset<BattleMap>(field.Runtime.Map.Id) ?? throw new InvalidOperationException("the battle's map is not in the content");
                engine.Scenes.LoadSceneAsync(map.Scene, LoadSceneMode.Single);
            }
            var clock = new Stopwatch();
            var simulation = 0.0;
            engine.Hooks.Runner += () =>
            {
                clock.Restart();
                runner.Session.Advance(1);
                simulation = clock.Elapsed.TotalMilliseconds;
            };
            var frameClock = new Stopwatch();
            double Frame()
            {
                if (platform is { Window.ShouldClose: true }) throw new OperationCanceledException("the window was closed");
                fixedClock.Now += 1.0 / 60;
                frameClock.Restart();
                if (host != null) host.Step();
                else engine.RunFrame();
                return frameClock.Elapsed.TotalMilliseconds;
            }
            // Warm-up: the views are made on the first frames, and the frame loop reaches optimised code.
            var warm = Stopwatch.StartNew();
            // On the fixed clock the warm-up is a fixed count of frames, so the picture is the same from run to run.
            for (var i = 0; i < 120 || (screenshot == null && warm.Elapsed.TotalSeconds < 2); i++) Frame();
            var renderer = platform?.Backend.Renderer as RaylibRenderer;
            var total = new double[frames];
            var sim = new double[frames];
            var drawing = new DrawingTimes[frames];
            sounds = 0;
            var cpuBefore = ThreadTimes.Read();
            var wall = Stopwatch.StartNew();
            for (var i = 0; i < frames; i++)
            {
                if (i == frames - 1 && screenshot != null && platform != null) platform.Window.CaptureAtEndOfFrame(screenshot);
                total[i] = Frame();
                sim[i] = simulation;
                if (renderer != null) drawing[i] = renderer.LastFrameTimes;
            }
            wall.Stop();
            var cpuAfter = ThreadTimes.Read();
            var rest = total.Zip(sim, (t, s) => t - s).ToArray();
            int drawn;
            using (engine.MakeCurrent()) drawn = VallorinEntityViewUpdater.AllUnits.Values.Count(v => v.ViewName == ViewLibrary.Unit);
            var living = ((DeterministicGame<Simulation.Frame>)runner.Game).Frames.Predicted.ComponentCount<TeamMember>();
            output.WriteLine($"battle frame time at {Width}x{Height}, {(headless ? "headless backend" : "window")}, {frames} frames: {drawn} unit views, {living} team members");
            using (engine.MakeCurrent()) output.WriteLine(SceneCensus.Describe(sounds, frames));
            if (host != null) output.WriteLine($"shapes drawn in the last frame: {host.Renderer.LastFrame.Count:N0}");
            output.WriteLine("| share | min | median | p95 | max |");
            output.WriteLine("|---|---|---|---|---|");
            Row(output, "frame", total);
            Row(output, "simulation (one tick)", sim);
            Row(output, "views and drawing", rest);
            if (renderer != null)
            {
                Row(output, "views (the rest of the frame)", [.. rest.Select((r, i) => r - drawing[i].Total.TotalMilliseconds)]);
                Row(output, "drawing", [.. drawing.Select(d => d.Total.TotalMilliseconds)]);
                if (renderer.DrawsOnRenderThread)
                {
                    Row(output, "drawing: walked, held", [.. drawing.Select(d => d.Recording.TotalMilliseconds)]);
                    Row(output, "drawing: waiting for the render thread", [.. drawing.Select(d => d.Waiting.TotalMilliseconds)]);
                    Row(output, "render thread: a frame", [.. drawing.Select(d => d.RenderThread.TotalMilliseconds)]);
                    Row(output, "render thread: planned, written", [.. drawing.Select(d => d.Writing.TotalMilliseconds)]);
                    Row(output, "render thread: in draw calls (vertex work)", [.. drawing.Select(d => d.Submitting.TotalMilliseconds)]);
                    Row(output, "render thread: frame end (rasterising, swap)", [.. drawing.Select(d => d.Presenting.TotalMilliseconds)]);
                }
                else
                {
                    Row(output, "drawing: walked, held, written", [.. drawing.Select(d => d.Recording.TotalMilliseconds)]);
                    Row(output, "drawing: in draw calls (vertex work)", [.. drawing.Select(d => d.Submitting.TotalMilliseconds)]);
                    Row(output, "drawing: frame end (rasterising, swap)", [.. drawing.Select(d => d.Presenting.TotalMilliseconds)]);
                }
                output.WriteLine($"triangles in the last frame: {drawing[^1].Triangles:N0}");
                if (cpuAfter.RasteriserThreads > 0)
                {
                    // Averages over the timed frames: a busy machine stretches wall time far more than CPU time.
                    output.WriteLine($"CPU a frame: frame loop's thread {(cpuAfter.Main - cpuBefore.Main).TotalMilliseconds / frames:F2} ms, "
                        + (renderer.DrawsOnRenderThread ? $"render thread {(cpuAfter.Render - cpuBefore.Render).TotalMilliseconds / frames:F2} ms, " : "")
                        + $"{cpuAfter.RasteriserThreads} rasteriser threads {(cpuAfter.Rasteriser - cpuBefore.Rasteriser).TotalMilliseconds / frames:F2} ms together; "
                        + $"wall {wall.Elapsed.TotalMilliseconds / frames:F2} ms");
                }
            }
            return 0;
        }
        finally
        {
            runner.Shutdown(immediate: true);
        }
    }

    private sealed class Owner(RaylibPlatform? platform, HeadlessHost? host, Engine.Engine? engine) : IDisposable
    {
        public void Dispose()
        {
            engine?.Dispose();
            platform?.Dispose();
            host?.Dispose();
        }
    }

    private static void Row(TextWriter output, string name, double[] ms)
    {
        var sorted = ms.Order().ToArray();
        double At(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        output.WriteLine($"| {name} | {sorted[0]:F2} | {At(0.5):F2} | {At(0.95):F2} | {sorted[^1]:F2} |");
    }
}

/// <summary>What the match scene had on in the last frame: so a figure says which views, effects and sounds it paid for.</summary>
internal static class SceneCensus
{
    public static string Describe(int sounds, int frames)
    {
        var renderers = EngineObject.FindObjectsOfType<Renderer>();
        var particles = renderers.OfType<ParticleSystem>().ToArray();
        var bars = EngineObject.FindObjectsOfType<Presentation.Indicators.HealthBarView>();
        var shownBars = bars.Count(b => b.panel is { activeInHierarchy: true });
        return $"in the last frame: {renderers.Length:N0} renderers ({renderers.OfType<SpriteRenderer>().Count():N0} sprites, "
            + $"{particles.Length:N0} particle systems holding {particles.Sum(p => p.particleCount):N0} particles, "
            + $"{renderers.OfType<LineRenderer>().Count():N0} lines); {shownBars:N0} of {bars.Length:N0} health bars shown; "
            + $"{sounds:N0} sounds started over the timed frames ({(double)sounds / frames:F1} a frame)";
    }
}
