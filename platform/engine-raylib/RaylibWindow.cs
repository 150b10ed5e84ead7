using Raylib_cs;
using Vallorin.Engine.Backends;

namespace Vallorin.Engine.Raylib;

/// <summary>The game window. Only this backend knows Raylib's top-left screen space.</summary>
public sealed class RaylibWindow : IWindow, IDisposable
{
    /// <summary>Environment variable that forces multisampling on ("1") or off ("0") when the window is left to choose.</summary>
    public const string AntialiasingVariable = "VALLORIN_MSAA";

    public const int MinimumWidth = 960;
    public const int MinimumHeight = 540;

    private string _title;
    private int _targetFrameRate;

    public RaylibWindow(int width, int height, string title, bool resizable = true, Antialiasing antialiasing = Antialiasing.Auto)
    {
        _title = title;
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.VSyncHint;
        if (resizable) flags |= ConfigFlags.ResizableWindow;
        Multisampled = FromEnvironment(antialiasing) switch
        {
            Antialiasing.On => true,
            Antialiasing.Off => false,
            _ => !SoftwareRasteriser.IsLikely(),
        };
        if (Multisampled) flags |= ConfigFlags.Msaa4xHint;
        Raylib_cs.Raylib.SetConfigFlags(flags);
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            // Without a display the window library fails to start and the process crashes inside it.
            throw new WindowUnavailableException("no window could be opened: no display is set (DISPLAY)");
        }
        Raylib_cs.Raylib.InitWindow(width, height, title);
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            // Any further call would touch a graphics context that does not exist and crash the process.
            throw new WindowUnavailableException("no window could be opened: is a display available?");
        }
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        if (resizable) FitToMonitor(width, height);
        // Below this a match's interface no longer fits and a very wide strip would show more than the whole field.
        if (resizable) Raylib_cs.Raylib.SetWindowMinSize(MinimumWidth, MinimumHeight);
        TargetFrameRate = 60;
    }

    /// <summary>
    /// A window asked for larger than its screen is shrunk to the screen, at the same shape, and centred: on a
    /// 1280×720 display the game opens whole rather than running off the edges.
    /// </summary>
    private static void FitToMonitor(int width, int height)
    {
        var monitor = Raylib_cs.Raylib.GetCurrentMonitor();
        var (screenWidth, screenHeight) = (Raylib_cs.Raylib.GetMonitorWidth(monitor), Raylib_cs.Raylib.GetMonitorHeight(monitor));
        if (FittedSize(width, height, screenWidth, screenHeight) is not var (fitWidth, fitHeight) || (fitWidth, fitHeight) == (width, height)) return;
        Raylib_cs.Raylib.SetWindowSize(fitWidth, fitHeight);
        Raylib_cs.Raylib.SetWindowPosition((screenWidth - fitWidth) / 2, (screenHeight - fitHeight) / 2);
        // One empty frame lets the window system hand back the new size before the game's first frame draws.
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        Raylib_cs.Raylib.EndDrawing();
    }

    /// <summary>The largest size of the asked shape within the screen, never below the minimum; null when the screen is unknown.</summary>
    public static (int Width, int Height)? FittedSize(int width, int height, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || width <= 0 || height <= 0) return null;
        var scale = Math.Min(1.0, Math.Min(screenWidth / (double)width, screenHeight / (double)height));
        return (Math.Max(MinimumWidth, (int)(width * scale)), Math.Max(MinimumHeight, (int)(height * scale)));
    }

    /// <summary>Whether the window was opened with 4× multisampling.</summary>
    public bool Multisampled { get; }

    private static Antialiasing FromEnvironment(Antialiasing requested) =>
        requested != Antialiasing.Auto ? requested : Environment.GetEnvironmentVariable(AntialiasingVariable) switch
        {
            "0" => Antialiasing.Off,
            "1" => Antialiasing.On,
            _ => Antialiasing.Auto,
        };

    public int Width => Raylib_cs.Raylib.GetScreenWidth();
    public int Height => Raylib_cs.Raylib.GetScreenHeight();
    public float Dpi => 96f * Raylib_cs.Raylib.GetWindowScaleDPI().X;
    public bool ShouldClose => Raylib_cs.Raylib.WindowShouldClose();
    public bool IsFocused => Raylib_cs.Raylib.IsWindowFocused();

    public string Title
    {
        get => _title;
        set
        {
            _title = value;
            Raylib_cs.Raylib.SetWindowTitle(value);
        }
    }

    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set
        {
            _targetFrameRate = value;
            Raylib_cs.Raylib.SetTargetFPS(value);
        }
    }

    /// <summary>The file the next presented frame is written to; taken by the renderer.</summary>
    internal string? PendingCapture { get; set; }

    public void CaptureAtEndOfFrame(string pngPath) => PendingCapture = pngPath;

    public void Dispose() => Raylib_cs.Raylib.CloseWindow();
}
