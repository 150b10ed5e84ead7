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
    }

    private readonly Dictionary<(string Path, int Size), Atlas> _atlases = [];

    /// <summary>The atlas of the face at about <paramref name="rasterHeight"/> pixels, holding every one of <paramref name="codepoints"/>.</summary>
    public RaylibFont Get(FontFace face, float rasterHeight, IEnumerable<int> codepoints)
    {
        if (face.FilePath is null) return RL.GetFontDefault();
        var size = Sizes.FirstOrDefault(s => s >= rasterHeight * 0.95f, Sizes[^1]);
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
        return atlas.Font;
    }

    private static void Regenerate(Atlas atlas, string path, int size)
    {
        if (atlas.Loaded) RL.UnloadFont(atlas.Font);
        var codepoints = atlas.Codepoints.ToArray();
        atlas.Font = RL.LoadFontEx(path, size, codepoints, codepoints.Length);
        RL.SetTextureFilter(atlas.Font.Texture, TextureFilter.Bilinear);
        atlas.Loaded = true;
    }

    public void Dispose()
    {
        foreach (var atlas in _atlases.Values)
            if (atlas.Loaded) RL.UnloadFont(atlas.Font);
        _atlases.Clear();
    }
}
