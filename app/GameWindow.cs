using Vallorin.Autoplay;
using Vallorin.Engine;
using Vallorin.Engine.Audio;
using Vallorin.Engine.Backends;
using Vallorin.Engine.Headless;
using Vallorin.Engine.Raylib;
using LogLevel = Vallorin.Engine.LogLevel;
using MatchRunner = Vallorin.Deterministic.MatchRunner;

namespace Vallorin.App;

/// <summary>
/// Runs the game: in the window or on the headless backend (no window, at full speed on a clock moved one frame
/// time per frame), for N frames, until the window closes, or until an autoplay script ends.
/// </summary>
public static class GameWindow
{
    public const int DefaultWidth = 1600;
    public const int DefaultHeight = 900;

    /// <summary>Frames a headless run without a script runs.</summary>
    public const int DefaultHeadlessFrames = 60;

    /// <summary>How long a headless frame waits for the content download to move on.</summary>
    public static readonly TimeSpan ContentFrameWait = TimeSpan.FromMilliseconds(50);

    /// <summary>Seconds of the headless clock per frame.</summary>
    public const double HeadlessFrameTime = 1.0 / 60;

    public static int RunWindow(LaunchOptions launch) => RunWindow(launch, Console.Out, Console.Error);

    public static int RunWindow(LaunchOptions launch, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(launch);
        if (!TryReadScript(launch, error, out var script)) return AutoplayRunner.ExitMalformed;
        // The server and the catalogue come up while the window opens.
        using var early = Begin(launch);
        RaylibPlatform platform;
        try
        {
            platform = new RaylibPlatform(DefaultWidth, DefaultHeight, "Vallorin");
        }
        catch (WindowUnavailableException e)
        {
            error.WriteLine($"vallorin: {e.Message} (--headless runs without a window)");
            return 1;
        }
        using var _ = platform;
        var input = new InputInjector(platform.Backend.Input);
        using var engine = new Engine.Engine(platform.Backend with { Input = input }, EngineOptionsFor(launch));
        engine.Log.Sink = entry => WriteLog(entry, error);
        if (!platform.HasSound) engine.Log.Write(LogLevel.Warning, "no sound device: playing silently");
        return Play(engine, launch, early, script, input, drawsPixels: true, output, error, () => platform.Window.ShouldClose, frame =>
        {
            if (launch.ScreenshotPath != null && frame == launch.Frames) platform.Window.CaptureAtEndOfFrame(launch.ScreenshotPath);
            engine.RunFrame();
        });
    }

    public static int RunHeadless(LaunchOptions launch) => RunHeadless(launch, Console.Out, Console.Error);

    public static int RunHeadless(LaunchOptions launch, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(launch);
        if (!TryReadScript(launch, error, out var script)) return AutoplayRunner.ExitMalformed;
        using var early = Begin(launch);
        var clock = new ManualClock();
        var input = new InputInjector(new ScriptedInput());
        var audio = new RecordingAudioBackend();
        var renderer = new RecordingRenderer();
        // The engine runs on the manual clock; dates (a replay's folder name) stay real.
        var backend = new EngineBackend(new HeadlessWindow(DefaultWidth, DefaultHeight), renderer, input, audio, clock, new SystemClock());
        using var engine = new Engine.Engine(backend, EngineOptionsFor(launch));
        engine.Log.Sink = entry => WriteLog(entry, error);
        var frames = 0;
        var code = Play(engine, launch, early, script, input, drawsPixels: false, output, error, () => false, frame =>
        {
            // Frames run faster than real time here: a download in flight gets its chunks before the next frame.
            Engine.Content.ContentSystem.For(engine)?.WaitForProgress(ContentFrameWait);
            clock.Advance(HeadlessFrameTime);
            engine.RunFrame();
            // The recording backend logs every call; a long run needs its voices, not its log.
            audio.Clear();
            frames = frame;
        });
        if (script is null) output.WriteLine($"headless: {frames} frames, {renderer.LastFrame.Count} draw calls in the last frame");
        return code;
    }

    private static bool TryReadScript(LaunchOptions launch, TextWriter error, out AutoplayScript? script)
    {
        script = null;
        if (launch.AutoplayPath is null) return true;
        try
        {
            script = AutoplayScript.ReadFile(launch.AutoplayPath);
            return true;
        }
        catch (AutoplayScriptException e)
        {
            error.WriteLine("autoplay script error: " + e.Message);
            return false;
        }
    }

    /// <summary>Boots the client and runs frames until the script, the frame count or the window ends the run.</summary>
    private static EarlyStart Begin(LaunchOptions launch)
    {
        var options = EngineOptionsFor(launch);
        return EarlyStart.Begin(launch, options.ContentRoot, options.ContentBucket, options.Version);
    }

    /// <summary>
    /// Runs frames until the script, the frame count or the window ends the run. <paramref name="runFrame"/> gets the
    /// shown frame's number from 1, or 0 for a frame of the boot that goes unshown (<see cref="UnshownBoot"/>); the
    /// script and the frame count see shown frames only.
    /// </summary>
    private static int Play(Engine.Engine engine, LaunchOptions launch, EarlyStart early, AutoplayScript? script, InputInjector input,
        bool drawsPixels, TextWriter output, TextWriter error, Func<bool> closed, Action<int> runFrame)
    {
        using var report = launch.ReportsMatch ? new MatchRunnerReport(output, launch.ChecksumEvery, launch.Events) : null;
        if (launch.SoundLog) engine.Audio.SoundStarted += path => output.WriteLine($"sound {path}");
        // The server comes first: the content's catalogue is read from it before the first scene loads.
        using var online = EmbeddedServer.Start(engine, launch, early.TakeHost());
        using var content = ContentStart.Install(engine, launch, online.Address, early.Catalogue);
        if (launch.Link != null) engine.Context.Get<Menu.DeepLinks>().AbsoluteUrl = launch.Link;
        Boot(engine, output);
        using var autoplay = script is null ? null : new AutoplayRunner(engine, script, input, output, drawsPixels);
        var frames = script is null ? (launch.Frames > 0 ? launch.Frames : launch.Headless ? DefaultHeadlessFrames : 0) : 0;
        var unshown = new UnshownBoot(engine);
        var frame = 1;
        try
        {
            while (true)
            {
                if (closed() || engine.QuitRequested)
                {
                    autoplay?.Interrupted("the game closed before the step ended");
                    break;
                }
                var shown = !unshown.NextFrameUnshown();
                try
                {
                    runFrame(shown ? frame : 0);
                }
                catch (Exception e) when (autoplay is not null && e is not OutOfMemoryException)
                {
                    // A crash ends a scripted run as a failure of the step it interrupted, with the trace for the reader.
                    error.WriteLine(e);
                    autoplay.Interrupted($"the game failed: {e.GetType().Name}: {e.Message}");
                    break;
                }
                if (!shown) continue;
                autoplay?.Update();
                if (autoplay is { IsDone: true } || (frames > 0 && frame >= frames)) break;
                frame++;
            }
        }
        finally
        {
            // Runners are process-wide; the match ends with the game (and its report with "STOPPED" if it was not over).
            MatchRunner.ShutdownAll(immediate: true);
        }
        return autoplay?.ExitCode ?? 0;
    }

    private static EngineOptions EngineOptionsFor(LaunchOptions launch) => new()
    {
        DataFolder = ProfileFolder(launch.Profile),
        ContentRoot = ContentPaths.Find(),
    };

    /// <summary>
    /// Opens the boot scene, which downloads the content, loads the sound bank and hands over to the first menu;
    /// without a content system, loads the bank from the content folder and opens the menu at once.
    /// </summary>
    public static void Boot(Engine.Engine engine, TextWriter? announce = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Client.ClientBoot.Register(engine);
        if (Engine.Content.ContentSystem.For(engine) is not null)
        {
            Client.ClientBoot.OpenBootScene(engine, announce);
            return;
        }
        engine.Audio.LoadBankFromContent("Master");
        Client.ClientBoot.OpenFirstScene(engine);
    }

    /// <summary>The profile's data folder under the user's local application data.</summary>
    public static string ProfileFolder(string profile)
    {
        var baseFolder = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(baseFolder)) baseFolder = Path.GetTempPath();
        return Path.Combine(baseFolder, "vallorin", profile);
    }

    private static void WriteLog(LogEntry entry, TextWriter error)
    {
        if (entry.Level != LogLevel.Message) error.WriteLine($"[{entry.Level}] {entry.Text}");
    }
}
