using System.Text;

namespace Vallorin.Engine.Fonts;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum HorizontalWrapMode { Wrap, Overflow }

/// <summary>A glyph placed on screen: its face in the font, the pen x and the top of its line (engine coordinates, y up), and its character index in the text.</summary>
public readonly record struct PositionedGlyph(int Codepoint, int Face, float X, float Top, int Index = -1);

/// <summary>A laid-out text: glyphs plus the size the text needs.</summary>
public sealed class TextLayoutResult
{
    public List<PositionedGlyph> Glyphs { get; } = [];
    public float Width { get; internal set; }
    public float Height { get; internal set; }
    public int LineCount { get; internal set; }
}

/// <summary>Breaks text into lines (at spaces, or anywhere for CJK) and aligns it in a box.</summary>
public static class TextLayout
{
    private readonly record struct Line(int Start, int End, float Width);

    public static float LineHeight(Font font, float fontSize, float lineSpacing = 1f) => font.Primary.LineHeightPixels(fontSize) * lineSpacing;

    /// <summary>Width of one line of text without wrapping.</summary>
    public static float MeasureWidth(Font font, string text, float fontSize)
    {
        var widest = 0f;
        var w = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                widest = MathF.Max(widest, w);
                w = 0;
                continue;
            }
            w += Advance(font, rune.Value, fontSize);
        }
        return MathF.Max(widest, w);
    }

    public static TextLayoutResult Layout(Font font, string text, float fontSize, Rect box, TextAnchor alignment, HorizontalWrapMode wrap, float lineSpacing = 1f)
    {
        var result = new TextLayoutResult();
        Layout(font, text, fontSize, box, alignment, wrap, result, lineSpacing);
        return result;
    }

    /// <summary>The characters and lines of the text being laid out, kept per thread so laying out allocates nothing.</summary>
    private sealed class Scratch
    {
        public int[] Runes = new int[64];
        public readonly List<Line> Lines = [];
    }

    [ThreadStatic] private static Scratch? t_scratch;

    /// <summary>
    /// Lays the text out into <paramref name="result"/>, whose glyphs are replaced: a text drawn every frame (a floating
    /// number) keeps one result and allocates nothing.
    /// </summary>
    public static void Layout(Font font, string text, float fontSize, Rect box, TextAnchor alignment, HorizontalWrapMode wrap, TextLayoutResult result, float lineSpacing = 1f)
    {
        var scratch = t_scratch ??= new Scratch();
        var count = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (count == scratch.Runes.Length) Array.Resize(ref scratch.Runes, count * 2);
            scratch.Runes[count++] = rune.Value;
        }
        ReadOnlySpan<int> runes = scratch.Runes.AsSpan(0, count);
        var lines = scratch.Lines;
        lines.Clear();
        BreakLines(font, runes, fontSize, wrap == HorizontalWrapMode.Wrap ? box.width : float.PositiveInfinity, lines);
        var lineHeight = LineHeight(font, fontSize, lineSpacing);
        result.Glyphs.Clear();
        result.LineCount = lines.Count;
        result.Height = lines.Count * lineHeight;
        result.Width = Widest(lines);
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var top = row switch
        {
            0 => box.yMax,
            1 => box.center.Y + result.Height / 2,
            _ => box.yMin + result.Height,
        };
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var x = column switch
            {
                0 => box.xMin,
                1 => box.center.X - line.Width / 2,
                _ => box.xMax - line.Width,
            };
            var lineTop = top - i * lineHeight;
            for (var c = line.Start; c < line.End; c++)
            {
                var cp = runes[c];
                if (cp == '\n') continue;
                var face = font.FaceFor(cp);
                if (cp != ' ') result.Glyphs.Add(new PositionedGlyph(cp, face, x, lineTop, c));
                x += font.Faces[face].Advance(cp, fontSize);
            }
        }
    }

    /// <summary>The widest line, NaN widths passed over as the sequence maximum passes them; 0 without lines.</summary>
    private static float Widest(List<Line> lines)
    {
        if (lines.Count == 0) return 0;
        var widest = lines[0].Width;
        for (var i = 1; i < lines.Count; i++)
        {
            var width = lines[i].Width;
            if (float.IsNaN(widest) || width > widest) widest = width;
        }
        return widest;
    }

    private static float Advance(Font font, int cp, float size) => font.Faces[font.FaceFor(cp)].Advance(cp, size);

    private static bool BreaksAnywhere(int cp) => cp >= 0x2E80 && (cp <= 0x9FFF || (cp >= 0xAC00 && cp <= 0xD7AF) || (cp >= 0xF900 && cp <= 0xFAFF) || (cp >= 0xFF00 && cp <= 0xFFEF) || cp >= 0x20000);

    private static void BreakLines(Font font, ReadOnlySpan<int> runes, float size, float maxWidth, List<Line> lines)
    {
        var start = 0;
        var width = 0f;
        var lastBreak = -1;
        var widthAtBreak = 0f;
        for (var i = 0; i < runes.Length; i++)
        {
            var cp = runes[i];
            if (cp == '\n')
            {
                lines.Add(new Line(start, i, width));
                start = i + 1;
                width = 0;
                lastBreak = -1;
                continue;
            }
            var adv = Advance(font, cp, size);
            if (width + adv > maxWidth && i > start && cp != ' ')
            {
                if (lastBreak > start)
                {
                    lines.Add(new Line(start, lastBreak, widthAtBreak));
                    start = runes[lastBreak] == ' ' ? lastBreak + 1 : lastBreak;
                    width = 0;
                    for (var k = start; k < i; k++) width += Advance(font, runes[k], size);
                }
                else
                {
                    lines.Add(new Line(start, i, width));
                    start = i;
                    width = 0;
                }
                lastBreak = -1;
            }
            if (cp == ' ')
            {
                lastBreak = i;
                widthAtBreak = width;
            }
            else if (BreaksAnywhere(cp) && i > start)
            {
                lastBreak = i;
                widthAtBreak = width;
            }
            width += adv;
        }
        if (start < runes.Length || runes.Length == 0 || runes[^1] == '\n') lines.Add(new Line(start, runes.Length, TrimmedWidth(font, runes, start, runes.Length, size)));
    }

    private static float TrimmedWidth(Font font, ReadOnlySpan<int> runes, int start, int end, float size)
    {
        var w = 0f;
        for (var k = start; k < end; k++) w += Advance(font, runes[k], size);
        return w;
    }

    /// <summary>Text of a string with its runes; used by text input to count and cut characters.</summary>
    public static string RemoveLastCharacter(string text)
    {
        if (text.Length == 0) return text;
        var runes = text.EnumerateRunes().ToArray();
        var sb = new StringBuilder();
        for (var i = 0; i < runes.Length - 1; i++) sb.Append(runes[i].ToString());
        return sb.ToString();
    }
}
