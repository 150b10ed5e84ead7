/*
 * Stands in for a real renderer by turning draw calls into a list that tests can inspect. Calls
 * between BeginFrame and EndFrame append a DrawCommand with the shape's bounding box and the clip
 * then in force, and EndFrame publishes the list as LastFrame. Clips nest through PushClip and
 * PopClip, which must be balanced. Details such as radius, thickness and texture source are not
 * kept.
 */
using System.Numerics;
using System.Text;
using Vallorin.Engine.Backends;
using Vallorin.Engine.Fonts;

namespace Vallorin.Engine.Headless;

public enum DrawKind { Rect, RoundedRect, Outline, Circle, Triangle, Line, Texture, Text, Mesh }

/// <summary>One draw call of the last frame: what, where (engine screen space), colour, the clip in force, and text for glyph runs.</summary>
public readonly record struct DrawCommand(DrawKind Kind, Rect Rect, Color Color, Rect? Clip, string Text);

/// <summary>A renderer that draws nothing and keeps the last frame's draw calls for tests.</summary>
public sealed class RecordingRenderer : IRenderer
{
    private readonly List<DrawCommand> _frame = [];
    private readonly Stack<Rect> _clips = new();
    private readonly StringBuilder _text = new();

    public IReadOnlyList<DrawCommand> LastFrame { get; private set; } = [];

    public int FramesDrawn { get; private set; }

    public void BeginFrame(Color clear)
    {
        _frame.Clear();
        // Drops clips left over from the previous frame so they cannot narrow this one.
        _clips.Clear();
    }

    public void EndFrame()
    {
        // Copied because BeginFrame clears the working list; LastFrame thus stays readable while
        // the next frame is being recorded.
        LastFrame = [.. _frame];
        FramesDrawn++;
    }

    private Rect? Clip => _clips.Count > 0 ? _clips.Peek() : null;

    private void Add(DrawKind kind, Rect rect, Color color, string text = "") => _frame.Add(new DrawCommand(kind, rect, color, Clip, text));

    public void FillRect(Rect rect, Color color) => Add(DrawKind.Rect, rect, color);
    public void FillRoundedRect(Rect rect, float radius, Color color) => Add(DrawKind.RoundedRect, rect, color);
    public void DrawRectOutline(Rect rect, float thickness, Color color) => Add(DrawKind.Outline, rect, color);
    /// <summary>
    /// Stored as the enclosing square: centre (10, 10) with radius 4 gives a corner at (6, 6) and a
    /// side of 8.
    /// </summary>
    public void FillCircle(Vector2 center, float radius, Color color) => Add(DrawKind.Circle, new Rect(center.X - radius, center.Y - radius, radius * 2, radius * 2), color);
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) =>
        Add(DrawKind.Triangle, Rect.MinMax(Vector2.Min(a, Vector2.Min(b, c)), Vector2.Max(a, Vector2.Max(b, c))), color);
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => Add(DrawKind.Line, Rect.MinMax(Vector2.Min(from, to), Vector2.Max(from, to)), color);
    public void DrawTexture(Texture2D texture, Rect source, Rect dest, Color tint) => Add(DrawKind.Texture, dest, tint, texture.name);

    public void DrawTextureQuad(Texture2D texture, Rect source, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight, Vector2 topLeft, Color tint) =>
        Add(DrawKind.Texture, Rect.MinMax(Vector2.Min(Vector2.Min(bottomLeft, bottomRight), Vector2.Min(topRight, topLeft)), Vector2.Max(Vector2.Max(bottomLeft, bottomRight), Vector2.Max(topRight, topLeft))), tint, texture.name);

    public void DrawGlyphs(Font font, float fontSize, IReadOnlyList<PositionedGlyph> glyphs, Color color)
    {
        // With no glyphs the bounds below would stay infinite.
        if (glyphs.Count == 0) return;
        // One builder and one pass: every label of every frame comes through here on the headless backend.
        var sb = _text.Clear();
        float minX = float.PositiveInfinity, maxX = float.NegativeInfinity, minTop = float.PositiveInfinity, maxTop = float.NegativeInfinity;
        // Text is rebuilt from the glyphs alone. TextLayout emits none for spaces or newlines, so
        // a label "a b" laid out there is recorded as "ab".
        for (var i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (Rune.TryCreate(g.Codepoint, out var rune)) sb.Append(rune);
            else sb.Append(char.ConvertFromUtf32(g.Codepoint));
            minX = MathF.Min(minX, g.X);
            maxX = MathF.Max(maxX, g.X);
            minTop = MathF.Min(minTop, g.Top);
            maxTop = MathF.Max(maxTop, g.Top);
        }
        var height = font.Primary.LineHeightPixels(fontSize);
        // Top is the upper edge of a line with y pointing up, so the lowest line reaches one line
        // height further down. X is where a glyph starts, so half an em approximates the last
        // one's width: at size 20, a last X of 50 gives a right edge of 60.
        Add(DrawKind.Text, Rect.MinMax(minX, minTop - height, maxX + fontSize / 2, maxTop), color, sb.ToString());
    }

    /// <summary>
    /// Stores the intersection with the enclosing clip, so the top entry alone is the full clip in
    /// force.
    /// </summary>
    public void PushClip(Rect rect) => _clips.Push(_clips.Count > 0 ? _clips.Peek().Intersect(rect) : rect);

    /// <summary>
    /// Throws InvalidOperationException when no clip is pushed.
    /// </summary>
    public void PopClip() => _clips.Pop();

    /// <summary>Records a mesh as one command over its vertices' bounds.</summary>
    public void FillMesh(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<ushort> triangles, Color color)
    {
        if (triangles.Length < 3) return;
        // Starts from an indexed vertex, so vertices that no triangle uses do not widen the
        // bounds.
        var min = vertices[triangles[0]];
        var max = min;
        foreach (var i in triangles)
        {
            min = Vector2.Min(min, vertices[i]);
            max = Vector2.Max(max, vertices[i]);
        }
        Add(DrawKind.Mesh, Rect.MinMax(min, max), color);
    }
}
