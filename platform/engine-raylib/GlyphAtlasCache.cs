using Raylib_cs;
using RaylibFont = Raylib_cs.Font;
using Vallorin.Engine.Fonts;
using RL = Raylib_cs.Raylib;

namespace Vallorin.Engine.Raylib;

/// <summary>
/// Glyph atlases per font file and size step. An atlas holds only the characters seen so far; when a new one appears
/// the atlas is generated again with it, so any script (names, chat) renders without loading whole CJK fonts.
/// </summary>
internal sealed class GlyphAtlasCache : IDisposable
{
    private static readonly int[] Sizes = [16, 24, 32, 48, 64, 96, 128];

    private sealed class Atlas
    {
        public RaylibFont Font;
        public readonly SortedSet<int> Codepoints = [];
        public bool Loaded;
        /// <summary>The atlas's white texel block, when it has one, for drawing shapes from the same texture.</summary>
        public Rectangle? White;
    }

    private readonly Dictionary<(string Path, int Size), Atlas> _atlases = [];

    /// <summary>The atlas of the face at about <paramref name="rasterHeight"/> pixels, holding every one of <paramref name="codepoints"/>.</summary>
    public RaylibFont Get(FontFace face, float rasterHeight, List<int> codepoints, out Rectangle? white)
    {
        white = null;
        if (face.FilePath is null) return RL.GetFontDefault();
        var size = SizeStep(rasterHeight);
        var key = (face.FilePath, size);
        if (!_atlases.TryGetValue(key, out var atlas))
        {
            atlas = new Atlas();
            // Printable ASCII up front: most text needs it, and it saves a regeneration per new letter.
            for (var c = 32; c < 127; c++) atlas.Codepoints.Add(c);
            _atlases[key] = atlas;
        }
        var added = false;
        foreach (var cp in codepoints) added |= atlas.Codepoints.Add(cp);
        if (!atlas.Loaded || added) Regenerate(atlas, face.FilePath, size);
        white = atlas.White;
        return atlas.Font;
    }

    private static int SizeStep(float rasterHeight)
    {
        foreach (var s in Sizes)
            if (s >= rasterHeight * 0.95f) return s;
        return Sizes[^1];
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

    private static void Regenerate(Atlas atlas, string path, int size)
    {
        if (atlas.Loaded) RL.UnloadFont(atlas.Font);
        var codepoints = atlas.Codepoints.ToArray();
        atlas.Font = RL.LoadFontEx(path, size, codepoints, codepoints.Length);
        RL.SetTextureFilter(atlas.Font.Texture, TextureFilter.Bilinear);
        atlas.White = FindWhite(atlas.Font.Texture);
        atlas.Loaded = true;
    }

    public void Dispose()
    {
        foreach (var atlas in _atlases.Values)
            if (atlas.Loaded) RL.UnloadFont(atlas.Font);
        _atlases.Clear();
    }
}
