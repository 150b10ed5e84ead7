using System.Globalization;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.Headless;
using Vallorin.Engine.Raylib;
using Vallorin.Headless;
using Vallorin.Presentation;

namespace Vallorin.App.Watch;

/// <summary>
/// "vallorin watch MATCH.json ...": a match file of the headless runner played at real time on its map scene with
/// its views and no menus. The match steps through the same report as "sim", so --ticks and --checksum-every print
/// what "sim" prints; --rollback-jitter plays it online on the seeded in-process relay, the views drawing a
/// player's predicted frames.
/// </summary>
public static class WatchCommand
{
    public const string Name = "watch";

    public const string Usage =
        "usage: vallorin watch MATCH.json [--speed X] [--ticks N] [--checksum-every N] [--rollback-jitter N] [--from-tick N] [--screenshot FILE [--frames N]] [--frames N] [--headless] [--sound-log]";

    public const int Width = 1280;
    public const int Height = 720;

    /// <param name="FromTick">Ticks played headless, as fast as they compute, before the first frame is drawn (0: none).</param>
    public sealed record Options(string Path, double Speed, int? Ticks, int ChecksumEvery, int RollbackJitter, string? Screenshot, int Frames, bool Headless,
        int FromTick = 0, bool SoundLog = false);

    /// <summary>Runs the command; <paramref name="args"/> are the words after "watch".</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        if (!TryParse(args, out var options, out var problem))
        {
            error.WriteLine(problem);
            error.WriteLine(Usage);
            return HeadlessCli.ExitUsage;
        }
        MatchScript script;
        try
        {
            script = MatchScriptReader.ReadFile(options.Path);
        }
        catch (MatchFileException e)
        {
            error.WriteLine("match file error: " + e.Message);
            return HeadlessCli.ExitUsage;
        }
        catch (Exception e) when (e is AssetLoadException or AssetValidationException or DirectoryNotFoundException)
        {
            error.WriteLine("content error: " + e.Message);
            return HeadlessCli.ExitContentError;
        }
        var report = new ReportOptions(options.Ticks ?? script.Ticks, options.ChecksumEvery, false)
        {
            Match = new HeadlessOptions { RollbackJitter = options.RollbackJitter, ViewEvents = ViewEventDispatcher.Create },
        };
        if (options.Headless)
        {
            using var host = new HeadlessHost(Width, Height, EngineOptions());
            host.FrameTime = 1.0 / script.UpdateFPS;
            return Play(host.Engine, script, report, options, output, error, frame => host.Step(), () => false);
        }
        RaylibPlatform platform;
        try
        {
            platform = new RaylibPlatform(Width, Height, "Vallorin");
        }
        catch (WindowUnavailableException e)
        {
            error.WriteLine($"vallorin: {e.Message} (--headless runs without a window)");
            return 1;
        }
        using (platform)
        {
            using var engine = new Engine.Engine(platform.Backend, EngineOptions());
            return Play(engine, script, report, options, output, error, frame =>
            {
                if (options.Screenshot != null && frame == options.Frames) platform.Window.CaptureAtEndOfFrame(options.Screenshot);
                engine.RunFrame();
            }, () => platform.Window.ShouldClose || engine.QuitRequested);
        }
    }

    private static EngineOptions EngineOptions() => new() { ContentRoot = ContentPaths.Find(), DataFolder = GameWindow.ProfileFolder("watch") };

    private static int Play(Engine.Engine engine, MatchScript script, ReportOptions report, Options options, TextWriter output, TextWriter error,
        Action<int> runFrame, Func<bool> closed)
    {
        engine.Log.Sink = entry =>
        {
            if (entry.Level != Engine.LogLevel.Message) error.WriteLine($"[{entry.Level}] {entry.Text}");
        };
        using var reporter = MatchReporter.Begin(script, report, output);
        var player = new WatchPlayer(reporter, script.UpdateFPS, options.Speed);
        var context = MatchViewContext.Of(engine);
        context.Runner = reporter.Match.ViewRunner;
        context.InterpolationSource = () => player.Fraction;
        var views = new ViewLibrary(script.Assets);
        // "sound PATH" for every sound started, as the game's own --sound-log prints it.
        if (options.SoundLog) engine.Audio.SoundStarted += path => output.WriteLine($"sound {path}");
        engine.Audio.LoadBankFromContent("Master");
        using (engine.MakeCurrent())
        {
            // The watcher is seated on no team; it hears the first left team's spawns as its own.
            EngineObject.DontDestroyOnLoad(new GameObject("Watcher's Ear").AddComponent<Presentation.Sounds.MatchSounds.HearTeamAsOwn>().gameObject);
            MapScenes.Register(engine, script.Assets, views);
            var map = script.Assets.FindAsset<BattleMap>(script.RuntimeConfig.Map.Id);
            if (map is null || map.Scene.Length == 0)
            {
                error.WriteLine("content error: the match's map has no scene");
                return HeadlessCli.ExitContentError;
            }
            engine.Scenes.LoadSceneAsync(map.Scene, LoadSceneMode.Single);
        }
        // Fast-forward: the views are made on the first drawn frame, from the frame reached here.
        while (reporter.Match.Tick < options.FromTick && !reporter.IsDone) reporter.Step();
        engine.Hooks.Runner += () => player.Advance(engine.Time.deltaTime);
        // A run given a tick count ends with it, as "sim" does; otherwise the window stays on the ended match.
        var stopWhenDone = options.Ticks.HasValue || options.Headless;
        var frame = 0;
        while (!closed())
        {
            frame++;
            runFrame(frame);
            if (options.Frames > 0 && frame >= options.Frames) break;
            if (stopWhenDone && reporter.IsDone) break;
        }
        reporter.End(error);
        return HeadlessCli.ExitOk;
    }

    public static bool TryParse(IReadOnlyList<string> args, out Options options, out string problem)
    {
        ArgumentNullException.ThrowIfNull(args);
        options = new Options("", 1, null, 0, 0, null, 0, false);
        problem = "";
        for (var i = 0; i < args.Count; i++)
        {
            var word = args[i];
            switch (word)
            {
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--sound-log":
                    options = options with { SoundLog = true };
                    break;
                case "--speed":
                    if (i + 1 >= args.Count || !double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var speed) || !(speed > 0 && speed <= 100))
                    {
                        problem = "--speed needs a number above 0 and at most 100";
                        return false;
                    }
                    options = options with { Speed = speed };
                    i++;
                    break;
                case "--screenshot":
                    if (i + 1 >= args.Count)
                    {
                        problem = "--screenshot needs a file";
                        return false;
                    }
                    options = options with { Screenshot = args[++i] };
                    break;
                case "--ticks" or "--checksum-every" or "--rollback-jitter" or "--frames" or "--from-tick":
                    if (i + 1 >= args.Count || !int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1
                        || (word == "--rollback-jitter" && n > HeadlessOptions.MaxRollbackJitter))
                    {
                        problem = word == "--rollback-jitter"
                            ? $"--rollback-jitter needs a whole number from 1 to {HeadlessOptions.MaxRollbackJitter}"
                            : $"{word} needs a whole number of 1 or more";
                        return false;
                    }
                    options = word switch
                    {
                        "--ticks" => options with { Ticks = n },
                        "--checksum-every" => options with { ChecksumEvery = n },
                        "--rollback-jitter" => options with { RollbackJitter = n },
                        "--from-tick" => options with { FromTick = n },
                        _ => options with { Frames = n },
                    };
                    i++;
                    break;
                default:
                    if (word.StartsWith("--", StringComparison.Ordinal) || options.Path.Length > 0)
                    {
                        problem = $"unexpected argument '{word}'";
                        return false;
                    }
                    options = options with { Path = word };
                    break;
            }
        }
        if (options.Path.Length == 0)
        {
            problem = "no match file given";
            return false;
        }
        if (options.Screenshot != null && options.Frames == 0) options = options with { Frames = 30 };
        return true;
    }
}

/// <summary>Steps the match by the frame's time: ticks due at the tick rate times the speed, the remainder kept for interpolation.</summary>
public sealed class WatchPlayer(MatchReporter reporter, int ticksPerSecond, double speed)
{
    private double _pending;

    /// <summary>How far the clock is into the next tick, 0 to 1.</summary>
    public double Fraction => Math.Clamp(_pending, 0, 1);

    public void Advance(double seconds)
    {
        _pending += seconds * ticksPerSecond * speed;
        // A long stall (a debugger, a slow first frame) must not make the match rush to catch up.
        var most = Math.Max(4, (int)Math.Ceiling(4 * speed));
        var steps = 0;
        while (_pending >= 1 && !reporter.IsDone && steps < most)
        {
            reporter.Step();
            _pending -= 1;
            steps++;
        }
        if (steps == most || reporter.IsDone) _pending = Math.Min(_pending, 1);
    }
}
