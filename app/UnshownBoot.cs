using System.Diagnostics;
using System.Numerics;
using Vallorin.Engine;
using Vallorin.Engine.Backends;
using Vallorin.Engine.Fonts;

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
    private readonly HoldingRenderer _renderer;
    private readonly long _started = Stopwatch.GetTimestamp();
    private bool _over;

    public UnshownBoot(Engine.Engine engine, HoldingRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(renderer);
        _engine = engine;
        _renderer = renderer;
    }

    /// <summary>The frames that went unshown so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Whether the next frame goes unshown; sets the renderer to match. Called between frames only.</summary>
    public bool NextFrameUnshown()
    {
        if (!_over && (Frames >= MaxFrames || Stopwatch.GetElapsedTime(_started) >= MaxTime || !Client.ClientBoot.BootGoesUnseen(_engine)))
        {
            _over = true;
        }
        _renderer.Holding = !_over;
        if (_over) return false;
        if (Frames > 0) Engine.Content.ContentSystem.For(_engine)?.WaitForProgress(FrameWait);
        Frames++;
        return true;
    }
}

/// <summary>A renderer that draws and presents nothing while <see cref="Holding"/>; otherwise it passes every call on.</summary>
public sealed class HoldingRenderer(IRenderer inner) : IRenderer
{
    /// <summary>Changed between frames only: a frame is drawn and presented whole or not at all.</summary>
    public bool Holding { get; set; }

    public void BeginFrame(Color clear)
    {
        if (!Holding) inner.BeginFrame(clear);
    }

    public void EndFrame()
    {
        if (!Holding) inner.EndFrame();
    }

    public void FillRect(Rect rect, Color color)
    {
        if (!Holding) inner.FillRect(rect, color);
    }

    public void FillRoundedRect(Rect rect, float radius, Color color)
    {
        if (!Holding) inner.FillRoundedRect(rect, radius, color);
    }

    public void DrawRectOutline(Rect rect, float thickness, Color color)
    {
        if (!Holding) inner.DrawRectOutline(rect, thickness, color);
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        if (!Holding) inner.FillCircle(center, radius, color);
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        if (!Holding) inner.FillTriangle(a, b, c, color);
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        if (!Holding) inner.DrawLine(from, to, thickness, color);
    }

    public void DrawTexture(Texture2D texture, Rect source, Rect dest, Color tint)
    {
        if (!Holding) inner.DrawTexture(texture, source, dest, tint);
    }

    public void DrawTextureQuad(Texture2D texture, Rect source, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight, Vector2 topLeft, Color tint)
    {
        if (!Holding) inner.DrawTextureQuad(texture, source, bottomLeft, bottomRight, topRight, topLeft, tint);
    }

    public void DrawGlyphs(Font font, float fontSize, IReadOnlyList<PositionedGlyph> glyphs, Color color)
    {
        if (!Holding) inner.DrawGlyphs(font, fontSize, glyphs, color);
    }

    public void PushClip(Rect rect)
    {
        if (!Holding) inner.PushClip(rect);
    }

    public void PopClip()
    {
        if (!Holding) inner.PopClip();
    }

    public void FillMesh(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<ushort> triangles, Color color)
    {
        if (!Holding) inner.FillMesh(vertices, triangles, color);
    }

    public bool FillsRoundedQuads => inner.FillsRoundedQuads;

    public void FillRoundedQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float halfWidth, float halfHeight, float radius, Color color)
    {
        if (!Holding) inner.FillRoundedQuad(a, b, c, d, halfWidth, halfHeight, radius, color);
    }
}
