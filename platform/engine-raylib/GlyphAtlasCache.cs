using Raylib_cs;
using RaylibFont = Raylib_cs.Font;
using Vallorin.Engine.Fonts;
using RL = Raylib_cs.Raylib;

namespace Vallorin.Engine.Raylib;

/// <summary>One face's glyphs at one size step, in one texture.</summary>
internal sealed unsafe class GlyphAtlas
{
    private readonly Dictionary<int, int> _glyphIndex = [];
    private readonly bool _owned;
    private int _fallbackIndex;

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
    public bool Want(int codepoint) => _owned && Codepoints.Add(codepoint);

    /// <summary>The glyph drawn for a character: its own, else the font's question mark, else the first, as Raylib picks it.</summary>
    public int GlyphIndex(int codepoint) => _glyphIndex.TryGetValue(codepoint, out var index) ? index : _fallbackIndex;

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
