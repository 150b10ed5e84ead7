using System.Numerics;
using Vallorin.Engine;
using Vallorin.Engine.Backends;
using Vallorin.Engine.Fonts;

namespace Vallorin.Bench.Render;

/// <summary>
/// A headless renderer that only counts calls, so the headless figure is the engine's own cost (the headless host's
/// recording renderer would add its per-frame command copies and text strings).
/// </summary>
public sealed class CountingRenderer : IRenderer
{
    private int _calls;

    /// <summary>Draw calls of the last finished frame (a glyph run counts once).</summary>
    public int LastFrameCalls { get; private set; }

    public void BeginFrame(Color clear) => _calls = 0;
    public void EndFrame() => LastFrameCalls = _calls;

    public void FillRect(Rect rect, Color color) => _calls++;
    public void FillRoundedRect(Rect rect, float radius, Color color) => _calls++;
    public void DrawRectOutline(Rect rect, float thickness, Color color) => _calls++;
    public void FillCircle(Vector2 center, float radius, Color color) => _calls++;
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => _calls++;
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => _calls++;
    public void DrawTexture(Texture2D texture, Rect source, Rect dest, Color tint) => _calls++;
    public void DrawTextureQuad(Texture2D texture, Rect source, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight, Vector2 topLeft, Color tint) => _calls++;
    public void DrawGlyphs(Font font, float fontSize, IReadOnlyList<PositionedGlyph> glyphs, Color color) => _calls++;
    public void PushClip(Rect rect) { }
    public void PopClip() { }
}
