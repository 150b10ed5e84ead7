/*
 * Turns the bytes of a TrueType file into the numbers that text layout needs. Parse finds the
 * tables through the directory, reads the vertical metrics, then builds one advance per glyph and
 * a map from code point to glyph. The finished face is only read from, and its metrics stay in
 * font units until a caller passes an em size. Font picks a face with HasGlyph, and TextLayout
 * then sums Advance to place characters and break lines.
 */
using System.Buffers.Binary;

namespace Vallorin.Engine.Fonts;

/// <summary>
/// One TrueType file's metrics, read by the engine itself (character map, advances, vertical metrics) so text is
/// laid out the same way with or without a window. The backend rasterises glyphs from <see cref="FilePath"/>.
/// </summary>
public sealed class FontFace
{
    /// <summary>
    /// Can hold entries with glyph 0, because the format 12 reader stores what the file gives while
    /// the format 4 reader drops zeros. A lookup must therefore test the value as well as the key.
    /// </summary>
    private readonly Dictionary<int, ushort> _glyphOf;
    /// <summary>
    /// Indexed by glyph, not by code point, in font units; empty for the fallback face.
    /// </summary>
    private readonly ushort[] _advances;

    private FontFace(string name, string? filePath, int unitsPerEm, int ascent, int descent, int lineGap, Dictionary<int, ushort> glyphOf, ushort[] advances)
    {
        Name = name;
        FilePath = filePath;
        UnitsPerEm = unitsPerEm;
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
        _glyphOf = glyphOf;
        _advances = advances;
    }

    public string Name { get; }

    /// <summary>The TrueType file; null for the built-in fallback face, which the backend draws with its own font.</summary>
    public string? FilePath { get; }

    public int UnitsPerEm { get; }
    public int Ascent { get; }
    /// <summary>Negative: below the baseline.</summary>
    public int Descent { get; }
    public int LineGap { get; }

    public int GlyphCount => _advances.Length;

    /// <summary>
    /// Glyph 0 is the missing-glyph shape, so it counts as absent and Font.FaceFor moves on to the
    /// next face.
    /// </summary>
    public bool HasGlyph(int codepoint) => _glyphOf.TryGetValue(codepoint, out var g) && g != 0;

    /// <summary>Horizontal advance in pixels at an em size of <paramref name="emPixels"/>.</summary>
    public float Advance(int codepoint, float emPixels)
    {
        // An unmapped character takes the advance of glyph 0, so it still occupies space on the
        // line.
        var glyph = _glyphOf.TryGetValue(codepoint, out var g) ? g : (ushort)0;
        // Without metrics the advance is half an em: the fallback face has 1000 units, so 500 * 20
        // / 1000 gives 10 pixels at size 20. The clamp keeps a glyph index beyond the table on the
        // last advance.
        var adv = _advances.Length == 0 ? UnitsPerEm / 2 : _advances[Math.Min(glyph, _advances.Length - 1)];
        return adv * emPixels / UnitsPerEm;
    }

    public float AscentPixels(float emPixels) => Ascent * emPixels / UnitsPerEm;
    /// <summary>
    /// Negated so that the result is a positive distance below the baseline: a descent of -200 in
    /// 1000 units gives 4 pixels at size 20.
    /// </summary>
    public float DescentPixels(float emPixels) => -Descent * emPixels / UnitsPerEm;
    public float LineHeightPixels(float emPixels) => (Ascent - Descent + LineGap) * emPixels / UnitsPerEm;

    /// <summary>The rasteriser's pixel height (ascent to descent) for an em size.</summary>
    public float RasterHeight(float emPixels) => (Ascent - Descent) * emPixels / UnitsPerEm;

    public static FontFace Load(string path) =>
        Parse(Path.GetFileNameWithoutExtension(path), path, Vallorin.Engine.Storage.CappedFile.ReadBytes(path, Vallorin.Engine.Storage.CappedFile.MaxFontBytes, "font file"));

    /// <summary>A face with no file: every character half an em wide; used when no font file is found.</summary>
    public static FontFace Fallback() => new("fallback", null, 1000, 800, -200, 0, [], []);

    /// <summary>Reads the tables the layout needs; throws <see cref="InvalidDataException"/> for a malformed file.</summary>
    public static FontFace Parse(string name, string? path, byte[] data)
    {
        // Reads past the end of the data surface as range exceptions and an absent table as
        // KeyNotFoundException. Both become InvalidDataException, which FontLibrary.LoadDefault
        // logs before going on to the next file.
        try
        {
            var tables = ReadTableDirectory(data);
            var head = Table(tables, "head");
            var hhea = Table(tables, "hhea");
            var maxp = Table(tables, "maxp");
            var unitsPerEm = U16(data, head + 18);
            var ascent = I16(data, hhea + 4);
            var descent = I16(data, hhea + 6);
            var lineGap = I16(data, hhea + 8);
            var metricCount = U16(data, hhea + 34);
            var glyphCount = U16(data, maxp + 4);
            var advances = ReadAdvances(data, Table(tables, "hmtx"), metricCount, glyphCount);
            var cmap = ReadCharacterMap(data, Table(tables, "cmap"));
            return new FontFace(name, path, unitsPerEm, ascent, descent, lineGap, cmap, advances);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or KeyNotFoundException)
        {
            throw new InvalidDataException($"font '{path ?? name}' is not a readable TrueType file: {e.Message}", e);
        }
    }

    private static Dictionary<string, int> ReadTableDirectory(byte[] d)
    {
        var count = U16(d, 4);
        var tables = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            // A 12-byte header precedes 16-byte records, so record 2 starts at 44. The tag is at
            // the start of a record and the table's offset, counted from the start of the file, 8
            // bytes in.
            var rec = 12 + i * 16;
            var tag = System.Text.Encoding.ASCII.GetString(d, rec, 4);
            tables[tag] = checked((int)U32(d, rec + 8));
        }
        return tables;
    }

    private static int Table(Dictionary<string, int> tables, string tag) =>
        tables.TryGetValue(tag, out var offset) ? offset : throw new KeyNotFoundException($"table '{tag}' is missing");

    private static ushort[] ReadAdvances(byte[] d, int hmtx, int metricCount, int glyphCount)
    {
        // The file may store fewer metrics than glyphs, in which case the last advance repeats.
        // With 3 metrics of 500, 600 and 700 and 5 glyphs, the result is 500, 600, 700, 700, 700.
        var adv = new ushort[Math.Max(glyphCount, metricCount)];
        ushort last = 0;
        for (var g = 0; g < adv.Length; g++)
        {
            if (g < metricCount) last = U16(d, hmtx + g * 4);
            adv[g] = last;
        }
        return adv;
    }

    private static Dictionary<int, ushort> ReadCharacterMap(byte[] d, int cmap)
    {
        var count = U16(d, cmap + 2);
        int best = -1, bestFormat = 0;
        for (var i = 0; i < count; i++)
        {
            var rec = cmap + 4 + i * 8;
            var platform = U16(d, rec);
            var encoding = U16(d, rec + 2);
            // Subtable offsets count from the start of the character map, not of the file.
            var offset = cmap + (int)U32(d, rec + 4);
            var format = U16(d, offset);
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            // Format 12 wins wherever it stands in the list because it reaches code points above
            // 0xFFFF; among equals the first is kept. With neither format the map stays empty and
            // HasGlyph is false for all characters.
            if (format == 12 && bestFormat != 12) (best, bestFormat) = (offset, 12);
            else if (format == 4 && bestFormat == 0) (best, bestFormat) = (offset, 4);
        }
        var map = new Dictionary<int, ushort>();
        if (bestFormat == 12) ReadFormat12(d, best, map);
        else if (bestFormat == 4) ReadFormat4(d, best, map);
        return map;
    }

    private static void ReadFormat4(byte[] d, int t, Dictionary<int, ushort> map)
    {
        var segCount = U16(d, t + 6) / 2;
        var ends = t + 14;
        // The extra 2 skips a padding word between the end codes and the start codes.
        var starts = ends + segCount * 2 + 2;
        var deltas = starts + segCount * 2;
        var rangeOffsets = deltas + segCount * 2;
        for (var s = 0; s < segCount; s++)
        {
            int end = U16(d, ends + s * 2), start = U16(d, starts + s * 2);
            var delta = I16(d, deltas + s * 2);
            var rangeOffsetAt = rangeOffsets + s * 2;
            var rangeOffset = U16(d, rangeOffsetAt);
            // 0xFFFF marks the closing segment and is not a character. The counter is an int, so
            // it cannot wrap round at that end value.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // The sum is taken modulo 65536: character 65 with delta -29 gives glyph 36.
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts from its own position in the file. With the entry at
                    // 100, an offset of 8 and a segment starting at 65, character 67 is read at
                    // 100 + 8 + 4 = 112.
                    var at = rangeOffsetAt + rangeOffset + (c - start) * 2;
                    glyph = U16(d, at);
                    // Zero means no glyph, so the delta must not turn it into a real one.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) map[c] = (ushort)glyph;
            }
        }
    }

    private static void ReadFormat12(byte[] d, int t, Dictionary<int, ushort> map)
    {
        var groups = U32(d, t + 12);
        for (var g = 0u; g < groups; g++)
        {
            var rec = t + 16 + (int)g * 12;
            var start = U32(d, rec);
            var end = U32(d, rec + 4);
            var glyph = U32(d, rec + 8);
            // The subtraction is unsigned, so a reversed group such as 10 to 5 wraps to a huge
            // number and is rejected too.
            if (end - start > 0x10FFFF) throw new IndexOutOfRangeException("character group is out of range");
            for (var c = start; c <= end; c++) map[(int)c] = (ushort)(glyph + (c - start));
        }
    }

    private static ushort U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at, 2));
    private static short I16(byte[] d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(at, 2));
    private static uint U32(byte[] d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at, 4));
}
