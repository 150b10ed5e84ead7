using System.Runtime.InteropServices;
using Raylib_cs;
using Vallorin.Engine.Raylib;

namespace Vallorin.Engine.Tests;

/// <summary>
/// Glyph lookup and placement of an atlas built from glyph tables in memory: a borrowed atlas (like the built-in
/// font) touches no graphics context, so no window is needed.
/// </summary>
public sealed unsafe class GlyphAtlasTests : IDisposable
{
    private const int TextureWidth = 256, TextureHeight = 128;

    // Codepoint, atlas rectangle, offsets: '?' is the fallback; the space is blank; 'é' and '中' sit beyond ASCII.
    private static readonly (int Codepoint, Rectangle Rec, int OffsetX, int OffsetY)[] Table =
    [
        ('A', new Rectangle(10, 20, 8, 11), 1, 3),
        ('?', new Rectangle(30, 20, 6, 11), 0, 2),
        (' ', new Rectangle(0, 0, 0, 0), 0, 0),
        ('é', new Rectangle(50, 40, 7, 13), 2, 1),
        ('中', new Rectangle(100, 60, 14, 14), 1, 0),
    ];

    private readonly List<nint> _memory = [];

    private Raylib_cs.Font MakeFont(IReadOnlyList<(int Codepoint, Rectangle Rec, int OffsetX, int OffsetY)> table, int padding)
    {
        var glyphs = (GlyphInfo*)NativeMemory.AllocZeroed((nuint)Math.Max(table.Count, 1), (nuint)sizeof(GlyphInfo));
        var recs = (Rectangle*)NativeMemory.AllocZeroed((nuint)Math.Max(table.Count, 1), (nuint)sizeof(Rectangle));
        _memory.Add((nint)glyphs);
        _memory.Add((nint)recs);
        for (var i = 0; i < table.Count; i++)
        {
            glyphs[i] = new GlyphInfo { Value = table[i].Codepoint, OffsetX = table[i].OffsetX, OffsetY = table[i].OffsetY };
            recs[i] = table[i].Rec;
        }
        return new Raylib_cs.Font
        {
            BaseSize = 16,
            GlyphCount = table.Count,
            GlyphPadding = padding,
            Texture = new Raylib_cs.Texture2D { Id = 7, Width = TextureWidth, Height = TextureHeight },
            Recs = recs,
            Glyphs = glyphs,
        };
    }

    public void Dispose()
    {
        foreach (var p in _memory) NativeMemory.Free((void*)p);
    }

    [Theory]
    [InlineData('A', 'A')]
    [InlineData('é', 'é')]
    [InlineData('中', '中')]
    // Missing characters fall back to '?', whether looked up in the ASCII arrays or beyond them.
    [InlineData('B', '?')]
    [InlineData(0, '?')]
    [InlineData(127, '?')]
    [InlineData(128, '?')]
    [InlineData('名', '?')]
    [InlineData(-1, '?')]
    public void EachCharacterDrawsItsOwnGlyphOrTheQuestionMark(int codepoint, int drawn)
    {
        var atlas = new GlyphAtlas(MakeFont(Table, padding: 4), owned: false);
        var index = atlas.GlyphIndex(codepoint);
        Assert.Equal(Array.FindIndex(Table, t => t.Codepoint == drawn), index);
        Assert.Equal(Placed(Table[index], 1), atlas.Glyph(codepoint));
    }

    [Fact]
    public void WithoutAQuestionMarkTheFirstGlyphStandsIn()
    {
        (int, Rectangle, int, int)[] table = [Table[0], Table[3]];
        var atlas = new GlyphAtlas(MakeFont(table, padding: 4), owned: false);
        Assert.Equal(0, atlas.GlyphIndex('Z'));
        Assert.Equal(0, atlas.GlyphIndex('中'));
        Assert.Equal(1, atlas.GlyphIndex('é'));
    }

    [Theory]
    // Raylib's padding is cut to the one texel bilinear filtering reads; an atlas without padding keeps none.
    [InlineData(4, 1)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void AGlyphIsDrawnFromItsTexelsAndOneTexelOfPadding(int fontPadding, int drawnPadding)
    {
        var atlas = new GlyphAtlas(MakeFont(Table, fontPadding), owned: false);
        var a = atlas.Glyph('A');
        Assert.Equal(Placed(Table[0], drawnPadding), a);
        Assert.False(a.Blank);
        Assert.True(atlas.Glyph(' ').Blank);
    }

    [Fact]
    public void AFontWithNoGlyphsDrawsNothing()
    {
        var atlas = new GlyphAtlas(MakeFont([], padding: 4), owned: false);
        Assert.True(atlas.Glyph('A').Blank);
        Assert.True(atlas.Glyph('中').Blank);
    }

    [Fact]
    public void ABorrowedAtlasNeverAsksToBeGeneratedAgain()
    {
        var atlas = new GlyphAtlas(MakeFont(Table, padding: 4), owned: false);
        Assert.False(atlas.Want('A'));
        Assert.False(atlas.Want('名'));
        Assert.Empty(atlas.Codepoints);
    }

    /// <summary>The placement written out the long way: the padded texels, their texture coordinates, and the padded corner's offset.</summary>
    private static AtlasGlyph Placed((int Codepoint, Rectangle Rec, int OffsetX, int OffsetY) g, int padding)
    {
        var source = new Rectangle(g.Rec.X - padding, g.Rec.Y - padding, g.Rec.Width + 2f * padding, g.Rec.Height + 2f * padding);
        return new AtlasGlyph(source,
            source.X / TextureWidth, source.Y / TextureHeight, (source.X + source.Width) / TextureWidth, (source.Y + source.Height) / TextureHeight,
            g.OffsetX - padding, g.OffsetY - padding, Blank: g.Rec.Width <= 0 || g.Rec.Height <= 0);
    }
}
