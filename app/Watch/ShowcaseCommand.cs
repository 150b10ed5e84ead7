/*
 * Turns the command line into a scene name, a frame limit and a list of timed key presses, then
 * runs the scene with them. Run parses the words and sets up either a headless host or a window
 * with its own engine. Both ways end in Play, which knows neither: it gets one delegate that runs
 * a frame and one that tells whether to stop. The exit code is 0 after a run, 1 when no window can
 * be opened and 2 for a bad argument.
 */
using System.Globalization;
using Vallorin.Engine;
using Vallorin.Engine.Headless;
using Vallorin.Engine.Raylib;
using Vallorin.Presentation.Showcase;

namespace Vallorin.App.Watch;

/// <summary>
/// "vallorin showcase": the effect showcase scene in a window (or headless), to try every effect with the mouse and
/// keys. --scene day-night opens the second scene (the demonstrations and the effects one at a time under a day
/// or night sky). --press KEY@FRAME presses a key at a frame, as the keyboard would: z, x, left, right or space in
/// the effects scene, q, e, a or d in the day-night one; --screenshot and --frames as for watch.
/// </summary>
public static class ShowcaseCommand
{
    public const string Name = "showcase";

    public const string Usage = "usage: vallorin showcase [--scene effects|day-night] [--press KEY@FRAME]... [--screenshot FILE [--frames N]] [--frames N] [--headless]";

    /// <summary>
    /// Has to stay a constant, since Run matches the argument against it in a pattern.
    /// </summary>
    public const string DayNight = "day-night";

    /// <summary>
    /// Key names are matched by exact case, so "Z" is refused. Both scenes share the table, and
    /// parsing does not check that a key belongs to the chosen scene.
    /// </summary>
    private static readonly Dictionary<string, KeyCode> PressKeys = new(StringComparer.Ordinal)
    {
        ["z"] = KeyCode.Z, ["x"] = KeyCode.X, ["left"] = KeyCode.LeftArrow, ["right"] = KeyCode.RightArrow, ["space"] = KeyCode.Space,
        ["q"] = KeyCode.Q, ["e"] = KeyCode.E, ["a"] = KeyCode.A, ["d"] = KeyCode.D,
    };

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        string? screenshot = null;
        // 0 stands for no limit; the options accept only 1 or more, so it can't be asked for by
        // hand.
        var frames = 0;
        var headless = false;
        var scene = EffectShowcase.SceneName;
        var presses = new List<(KeyCode Key, int Frame)>();
        for (var i = 0; i < args.Count; i++)
        {
            // An option whose value is missing or bad fails its "when" guard and falls to the
            // default case, which reports the option's own word: "--frames 0" complains about
            // '--frames'. Repeated options overwrite each other, except --press, which adds up.
            switch (args[i])
            {
                case "--headless":
                    headless = true;
                    break;
                case "--scene" when i + 1 < args.Count && args[i + 1] is "effects" or DayNight:
                    scene = args[++i] == DayNight ? DayNightShowcase.SceneName : EffectShowcase.SceneName;
                    break;
                case "--screenshot" when i + 1 < args.Count:
                    screenshot = args[++i];
                    break;
                case "--frames" when i + 1 < args.Count && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1:
                    frames = n;
                    i++;
                    break;
                // The text must split into exactly two parts: "left@40" gives LeftArrow at frame
                // 40, while "left" and "left@4@0" are refused. NumberStyles.None also rejects
                // signs and spaces.
                case "--press" when i + 1 < args.Count && args[i + 1].Split('@') is [var key, var at]
                    && PressKeys.TryGetValue(key, out var code) && int.TryParse(at, NumberStyles.None, CultureInfo.InvariantCulture, out var frame) && frame >= 1:
                    presses.Add((code, frame));
                    i++;
                    break;
                default:
                    error.WriteLine($"unexpected or malformed argument '{args[i]}'");
                    error.WriteLine(Usage);
                    return 2;
            }
        }
        if (screenshot != null && frames == 0) frames = 30;
        // A headless run is never closed from outside, so without a limit its loop would not end.
        // Coming second, this leaves a screenshot's 30 frames as they are.
        if (headless && frames == 0) frames = 60;
        var options = new EngineOptions { ContentRoot = ContentPaths.Find(), DataFolder = GameWindow.ProfileFolder("showcase") };
        if (headless)
        {
            using var host = new HeadlessHost(WatchCommand.Width, WatchCommand.Height, options);
            return Play(host.Engine, scene, presses, frames, output, _ => host.Step(), () => false);
        }
        // Declared outside the try so that only opening the window is guarded; the same exception
        // thrown later, during play, is not taken for a missing window.
        RaylibPlatform platform;
        try
        {
            platform = new RaylibPlatform(WatchCommand.Width, WatchCommand.Height, "Vallorin effects");
        }
        catch (WindowUnavailableException e)
        {
            error.WriteLine($"vallorin: {e.Message} (--headless runs without a window)");
            return 1;
        }
        using (platform)
        {
            // Declared inside the platform's using block, so the engine is disposed before the
            // platform whose backend it draws with.
            using var engine = new Engine.Engine(platform.Backend, options);
            return Play(engine, scene, presses, frames, output, frame =>
            {
                // Has to be asked for before the frame runs, as the capture is made at that
                // frame's end. It is also the last frame, since Play stops at the same number.
                if (screenshot != null && frame == frames) platform.Window.CaptureAtEndOfFrame(screenshot);
                engine.RunFrame();
            }, () => platform.Window.ShouldClose || engine.QuitRequested);
        }
    }

    /// <summary>
    /// Frames count from 1, and closed is asked before each one, so a run that is closed at the
    /// start draws nothing.
    /// </summary>
    private static int Play(Engine.Engine engine, string scene, List<(KeyCode Key, int Frame)> presses, int frames, TextWriter output, Action<int> runFrame, Func<bool> closed)
    {
        using (engine.MakeCurrent())
        {
            EffectShowcase.Register(engine);
            DayNightShowcase.Register(engine);
            engine.Scenes.LoadSceneAsync(scene, LoadSceneMode.Single);
        }
        var frame = 0;
        while (!closed())
        {
            frame++;
            runFrame(frame);
            // The presses come after their frame has run, so one at frame 5 can first show in
            // frame 6, and a screenshot of frame 5 misses it. A press on the last frame is still
            // made and printed; later ones are dropped.
            using (engine.MakeCurrent())
            {
                foreach (var (key, _) in presses.Where(p => p.Frame == frame))
                {
                    // The object found tells which scene is loaded. If neither kind exists, the
                    // press does nothing and prints nothing.
                    if (Engine.EngineObject.FindObjectOfType<GameManager>() is { } manager)
                    {
                        manager.Press(key);
                        output.WriteLine($"frame={frame} effect={manager.CurrentName} spawned={manager.Spawned.Count}");
                    }
                    else if (Engine.EngineObject.FindObjectOfType<UIController>() is { } controller)
                    {
                        controller.Press(key);
                        output.WriteLine($"frame={frame} shown={controller.CurrentName} sky={(controller.IsDay ? "day" : "night")}");
                    }
                }
            }
            if (frames > 0 && frame >= frames) break;
        }
        return 0;
    }
}
