using System.Diagnostics;

namespace Vallorin.App;

/// <summary>
/// Lets the boot's first frames run unshown while it has nothing to show, so that on a warm content cache the first
/// frame the window shows is the menu. The frames run whole (scenes, routines, the download check, the sound bank);
/// only their drawing and presenting are left out, and between them the content work in flight (the sound bank) is
/// waited for up to a frame's time rather than frames spun. It ends for good when the boot has handed over, when it
/// shows its download bar or a failed download, or after <see cref="MaxFrames"/> frames or <see cref="MaxTime"/>,
/// whichever comes first, so that a slow boot still shows its screen.
/// </summary>
public sealed class UnshownBoot
{
    /// <summary>Many more than the warm boot's frames from the boot scene to the menu (four).</summary>
    public const int MaxFrames = 120;

    /// <summary>The longest wait for content work between two unshown frames: a frame at 60 a second.</summary>
    public static readonly TimeSpan FrameWait = TimeSpan.FromSeconds(1.0 / 60);

    /// <summary>Longer than the warm boot takes on a loaded machine (half a second here), short enough that a stuck one shows its screen soon.</summary>
    public static readonly TimeSpan MaxTime = TimeSpan.FromSeconds(2);

    private readonly Engine.Engine _engine;
    private readonly long _started = Stopwatch.GetTimestamp();
    private bool _over;

    public UnshownBoot(Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
    }

    /// <summary>The frames that went unshown so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Whether the next frame goes unshown; sets the engine to match. Called between frames only.</summary>
    public bool NextFrameUnshown()
    {
        if (!_over && (Frames >= MaxFrames || Stopwatch.GetElapsedTime(_started) >= MaxTime || !Client.ClientBoot.BootGoesUnseen(_engine)))
        {
            _over = true;
        }
        _engine.ShowsFrames = _over;
        if (_over) return false;
        if (Frames > 0) Engine.Content.ContentSystem.For(_engine)?.WaitForProgress(FrameWait);
        Frames++;
        return true;
    }
}
