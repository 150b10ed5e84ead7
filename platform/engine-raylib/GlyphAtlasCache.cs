using Raylib_cs;
using RaylibFont = Raylib_cs.Font;
using Vallorin.Engine.Fonts;
using RL = Raylib_cs.Raylib;

namespace Vallorin.Engine.Raylib;

/// <summary>
/// A glyph as it is drawn from an atlas: its texels with one texel of padding around them, the same as texture
/// coordinates, and the padded corner's offset from the pen in atlas pixels. Blank glyphs (a space) draw nothing.
/// </summary>
internal readonly record struct AtlasGlyph(Rectangle Source, float U0, float V0, float U1, float V1, float OffsetX, float OffsetY, bool Blank);

/// <summary>One face's glyphs at one size step, in one texture.</summary>
internal sealed unsafe class GlyphAtlas
{
    /// <summary>Characters below this are looked up in arrays: most text is ASCII.</summary>
    private const int Direct = 128;

    private readonly Dictionary<int, int> _glyphIndex = [];
    private readonly bool _owned;
    private int _fallbackIndex;
    private AtlasGlyph[] _glyphs = [];
    // The glyph drawn for each ASCII character, and which of them were asked of the atlas already.
    private readonly int[] _directIndex = new int[Direct];
    private readonly bool[] _directWanted = new bool[Direct];

    public GlyphAtlas(RaylibFont font, bool owned)
    {
        _owned = owned;
        Use(font);
    }

    public RaylibFont Font { get; private set; }

    /// <summary>The atlas's white texel block, when it has one, for drawing shapes from the same texture.</summary>
    public Rectangle? White { get; private set; }

    /// <summary>Characters asked of the atlas, found in the file or not; it is generated with all of them.</summary>
    public HashSet<int> Codepoints { get; } = [];

    public bool Owned => _owned;

    /// <summary>Adds a character not asked for before; answers whether the atlas must be generated again for it.</summary>
    public bool Want(int codepoint)
    {
        if (!_owned) return false;
        if ((uint)codepoint < Direct)
        {
            if (_directWanted[codepoint]) return false;
            _directWanted[codepoint] = true;
        }
        return Codepoints.Add(codepoint);
    }

    /// <summary>The glyph drawn for a character: its own, else the font's question mark, else the first, as Raylib picks it.</summary>
    public int GlyphIndex(int codepoint) =>
        (uint)codepoint < Direct ? _directIndex[codepoint] : _glyphIndex.TryGetValue(codepoint, out var index) ? index : _fallbackIndex;

    /// <summary>How the glyph drawn for a character is drawn; see <see cref="GlyphIndex"/>.</summary>
    public ref readonly AtlasGlyph Glyph(int codepoint) => ref _glyphs[GlyphIndex(codepoint)];

    public void Use(RaylibFont font)
    {
        Font = font;
        _glyphIndex.Clear();
        _fallbackIndex = 0;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var value = font.Glyphs[i].Value;
            _glyphIndex.TryAdd(value, i);
            if (value == '?') _fallbackIndex = i;
        }
        for (var c = 0; c < Direct; c++) _directIndex[c] = _glyphIndex.TryGetValue(c, out var index) ? index : _fallbackIndex;
        // Every character asked so far is in the new atlas's set.
        foreach (var c in Codepoints)
            if ((uint)c < Direct) _directWanted[c] = true;
        _glyphs = new AtlasGlyph[Math.Max(font.GlyphCount, 1)];
        if (font.GlyphCount == 0) _glyphs[0] = new AtlasGlyph(default, 0, 0, 0, 0, 0, 0, Blank: true);
        // Raylib pads each glyph by a few transparent texels; one is all bilinear filtering reads, and the smaller
        // quads cost the rasteriser less than half the pixels.
        var padding = Math.Min(1, font.GlyphPadding);
        float w = font.Texture.Width, h = font.Texture.Height;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var rec = font.Recs[i];
            var info = font.Glyphs[i];
            var source = new Rectangle(rec.X - padding, rec.Y - padding, rec.Width + 2f * padding, rec.Height + 2f * padding);
            _glyphs[i] = new AtlasGlyph(source, source.X / w, source.Y / h, (source.X + source.Width) / w, (source.Y + source.Height) / h,
                info.OffsetX - padding, info.OffsetY - padding, Blank: rec.Width <= 0 || rec.Height <= 0);
        }
        White = _owned ? FindWhite(font.Texture) : null;
    }

    /// <summary>
    /// Raylib leaves a 3 × 3 white block in the bottom-right corner of a generated atlas; its middle texel stays white
    /// under bilinear filtering. Checked on the uploaded texture rather than assumed.
    /// </summary>
    private static Rectangle? FindWhite(Raylib_cs.Texture2D texture)
    {
        if (texture.Width < 3 || texture.Height < 3) return null;
        var image = RL.LoadImageFromTexture(texture);
        try
        {
            for (var dy = 1; dy <= 3; dy++)
                for (var dx = 1; dx <= 3; dx++)
                {
                    var c = RL.GetImageColor(image, texture.Width - dx, texture.Height - dy);
                    if (c.R != 255 || c.G != 255 || c.B != 255 || c.A != 255) return null;
                }
        }
        finally
        {
            RL.UnloadImage(image);
        }
        return new Rectangle(texture.Width - 2, texture.Height - 2, 1, 1);
    }
}

/// <summary>
/// Glyph atlases per font file and size step. An atlas holds only the characters seen so far; when a new one appears
/// the atlas is generated again with it, so any script (names, chat) renders without loading whole CJK fonts.
/// </summary>
internal sealed class GlyphAtlasCache : IDisposable
{
    private static readonly int[] Sizes = [16, 24, 32, 48, 64, 96, 128];

    private readonly Dictionary<(string Path, int Size), GlyphAtlas> _atlases = [];
    private GlyphAtlas? _builtIn;

    /// <summary>The atlas of the face at about <paramref name="rasterHeight"/> pixels, as generated so far.</summary>
    public GlyphAtlas Get(FontFace face, float rasterHeight)
    {
        if (face.FilePath is null) return _builtIn ??= new GlyphAtlas(RL.GetFontDefault(), owned: false);
        var size = SizeStep(rasterHeight);
        var key = (face.FilePath, size);
        if (_atlases.TryGetValue(key, out var atlas)) return atlas;
        var codepoints = new HashSet<int>();
        // Printable ASCII up front: most text needs it, and it saves a regeneration per new letter.
        for (var c = 32; c < 127; c++) codepoints.Add(c);
        atlas = new GlyphAtlas(Load(face.FilePath, size, codepoints), owned: true);
        atlas.Codepoints.UnionWith(codepoints);
        _atlases[key] = atlas;
        return atlas;
    }

    /// <summary>Whether <see cref="Get"/> answers without making an atlas (which needs the graphics context).</summary>
    public bool Holds(FontFace face, float rasterHeight) =>
        face.FilePath is null ? _builtIn is not null : _atlases.ContainsKey((face.FilePath, SizeStep(rasterHeight)));

    /// <summary>Generates the atlas again with its new characters; the caller has drawn everything that used the old texture.</summary>
    public void Regenerate(GlyphAtlas atlas, FontFace face, float rasterHeight)
    {
        if (!atlas.Owned || face.FilePath is null) return;
        var old = atlas.Font;
        atlas.Use(Load(face.FilePath, SizeStep(rasterHeight), atlas.Codepoints));
        RL.UnloadFont(old);
    }

    private static int SizeStep(float rasterHeight)
    {
        foreach (var s in Sizes)
            if (s >= rasterHeight * 0.95f) return s;
        return Sizes[^1];
    }

    private static Raylib_cs.Font Load(string path, int size, HashSet<int> codepoints)
    {
        var list = codepoints.Order().ToArray();
        var font = RL.LoadFontEx(path, size, list, list.Length);
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    public void Dispose()
    {
        foreach (var atlas in _atlases.Values) RL.UnloadFont(atlas.Font);
        _atlases.Clear();
        _builtIn = null;
    }
}
