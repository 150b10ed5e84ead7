namespace Vallorin.Engine.Backends;

/// <summary>The window (or its headless stand-in): size, closing, frame pacing and screenshots.</summary>
public interface IWindow
{
    int Width { get; }
    int Height { get; }

    /// <summary>Dots per inch of the screen; the drag threshold scales with it.</summary>
    float Dpi { get; }

    bool ShouldClose { get; }

    bool IsFocused { get; }

    string Title { get; set; }

    /// <summary>Frames per second the window paces to (0 = unpaced).</summary>
    int TargetFrameRate { get; set; }

    /// <summary>Writes the current frame as a PNG file just before it is shown.</summary>
    void CaptureAtEndOfFrame(string pngPath);
}
