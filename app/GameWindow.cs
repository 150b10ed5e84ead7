using Vallorin.Engine;
using Vallorin.Engine.Headless;
using Vallorin.Engine.Raylib;

namespace Vallorin.App;

/// <summary>Runs the game: in the window (optionally writing a screenshot after N frames) or headless.</summary>
public static class GameWindow
{
    public const int DefaultWidth = 1600;
    public const int DefaultHeight = 900;

    public static int RunWindow(LaunchOptions launch)
    {
        RaylibPlatform platform;
        try
        {
            platform = new RaylibPlatform(DefaultWidth, DefaultHeight, "Vallorin");
        }
        catch (WindowUnavailableException error)
        {
            Console.Error.WriteLine($"vallorin: {error.Message} (--headless runs without a window)");
            return 1;
        }
        using var _ = platform;
        using var engine = new Engine.Engine(platform.Backend, EngineOptionsFor(launch));
        engine.Log.Sink = WriteLog;
        if (!platform.HasSound) engine.Log.Write(LogLevel.Warning, "no sound device: playing silently");
        Boot(engine);
        using var online = EmbeddedServer.Start(engine, launch);
        var frame = 0;
        while (!platform.Window.ShouldClose && !engine.QuitRequested)
        {
            frame++;
            if (launch.ScreenshotPath != null && frame == launch.Frames) platform.Window.CaptureAtEndOfFrame(launch.ScreenshotPath);
            engine.RunFrame();
            if (launch.Frames > 0 && frame >= launch.Frames) break;
        }
        return 0;
    }

    public static int RunHeadless(LaunchOptions launch)
    {
        using var host = new HeadlessHost(DefaultWidth, DefaultHeight, EngineOptionsFor(launch));
        host.Engine.Log.Sink = WriteLog;
        Boot(host.Engine);
        using var online = EmbeddedServer.Start(host.Engine, launch);
        var frames = launch.Frames > 0 ? launch.Frames : 60;
        host.Step(frames);
        Console.Out.WriteLine($"headless: {frames} frames, {host.Renderer.LastFrame.Count} draw calls in the last frame");
        return 0;
    }

    private static EngineOptions EngineOptionsFor(LaunchOptions launch) => new()
    {
        DataFolder = ProfileFolder(launch.Profile),
        ContentRoot = ContentPaths.Find(),
    };

    /// <summary>Loads the sound bank and opens the client's first menu.</summary>
    public static void Boot(Engine.Engine engine)
    {
        engine.Audio.LoadBankFromContent("Master");
        Client.ClientBoot.Register(engine);
        Client.ClientBoot.OpenFirstScene(engine);
    }

    /// <summary>The profile's data folder under the user's local application data.</summary>
    public static string ProfileFolder(string profile)
    {
        var baseFolder = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(baseFolder)) baseFolder = Path.GetTempPath();
        return Path.Combine(baseFolder, "vallorin", profile);
    }

    private static void WriteLog(LogEntry entry)
    {
        if (entry.Level != LogLevel.Message) Console.Error.WriteLine($"[{entry.Level}] {entry.Text}");
    }
}
