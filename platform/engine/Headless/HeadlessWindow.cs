using Vallorin.Engine.Backends;

namespace Vallorin.Engine.Headless;

/// <summary>A window that exists only in memory; tests set its size and focus.</summary>
public sealed class HeadlessWindow(int width, int height) : IWindow
{
    private readonly List<string> _captures = [];

    public int Width { get; set; } = width;
    public int Height { get; set; } = height;
    public float Dpi { get; set; } = 96f;
    public bool ShouldClose { get; set; }
    public bool IsFocused { get; set; } = true;
    public string Title { get; set; } = "";
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Screenshot paths asked for; nothing is drawn headless, so no file is written.</summary>
    public IReadOnlyList<string> RequestedCaptures => _captures;

    public void CaptureAtEndOfFrame(string pngPath) => _captures.Add(pngPath);
}
