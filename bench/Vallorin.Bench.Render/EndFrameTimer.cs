using System.Diagnostics;
using System.Numerics;
using Vallorin.Engine;
using Vallorin.Engine.Backends;
using Vallorin.Engine.Fonts;

namespace Vallorin.Bench.Render;

/// <summary>
/// Passes every call to the backend's renderer and adds up the time spent in <see cref="EndFrame"/>: the last draws
/// submitted, the rasteriser finishing and the buffer swap. The rest of a frame is engine work and draw submission.
/// </summary>
public sealed class EndFrameTimer(IRenderer inner) : IRenderer
{
    private long _ticks;

    public double TotalMs => Stopwatch.GetElapsedTime(0, _ticks).TotalMilliseconds;

    public void BeginFrame(Color clear) => inner.BeginFrame(clear);

    public void EndFrame()
    {
        var start = Stopwatch.GetTimestamp();
        inner.EndFrame();
        _ticks += Stopwatch.GetTimestamp() - start;
    }

    public void FillRect(Rect rect, Color color) => inner.FillRect(rect, color);
    public void FillRoundedRect(Rect rect, float radius, Color color) => inner.FillRoundedRect(rect, radius, color);
    public void DrawRectOutline(Rect rect, float thickness, Color color) => inner.DrawRectOutline(rect, thickness, color);
    public void FillCircle(Vector2 center, float radius, Color color) => inner.FillCircle(center, radius, color);
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => inner.FillTriangle(a, b, c, color);
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => inner.DrawLine(from, to, thickness, color);
    public void DrawTexture(Texture2D texture, Rect source, Rect dest, Color tint) => inner.DrawTexture(texture, source, dest, tint);

    public void DrawTextureQuad(Texture2D texture, Rect source, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight, Vector2 topLeft, Color tint) =>
        inner.DrawTextureQuad(texture, source, bottomLeft, bottomRight, topRight, topLeft, tint);

    public void DrawGlyphs(Font font, float fontSize, IReadOnlyList<PositionedGlyph> glyphs, Color color) => inner.DrawGlyphs(font, fontSize, glyphs, color);
    public void PushClip(Rect rect) => inner.PushClip(rect);
    public void PopClip() => inner.PopClip();
}
