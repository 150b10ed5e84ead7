using System.Numerics;
using Raylib_cs;
using RaylibFont = Raylib_cs.Font;
using GpuTexture = Raylib_cs.Texture2D;
using Font = Vallorin.Engine.Fonts.Font;
using Texture2D = Vallorin.Engine.Texture2D;
using Color = Vallorin.Engine.Color;
using Vallorin.Engine.Backends;
using Vallorin.Engine.Fonts;
using RL = Raylib_cs.Raylib;

namespace Vallorin.Engine.Raylib;

/// <summary>
/// Draws through Raylib. Every incoming coordinate is engine screen space (bottom-left origin, y up); it is flipped to
/// Raylib's top-left space here and nowhere else.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    private readonly RaylibWindow _window;
    private readonly GlyphAtlasCache _atlases = new();
    private readonly Dictionary<Texture2D, (GpuTexture Texture, int Version)> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<Rect> _clips = new();
    private readonly List<int> _codepoints = [];
    private readonly List<PositionedGlyph> _faceGlyphs = [];
    private int _height;
    // Shapes are drawn from the white texels of the last glyph atlas used, so a label and its button background
    // share one texture and Raylib can batch them into one draw.
    private GpuTexture _shapesTexture;
    private bool _shapesFromAtlas;

    public RaylibRenderer(RaylibWindow window) => _window = window;

    public void BeginFrame(Color clear)
    {
        _height = RL.GetScreenHeight();
        _clips.Clear();
        RL.BeginDrawing();
        RL.ClearBackground(clear.ToRaylib());
        UseDefaultShapesTexture();
    }

    private void UseShapesTexture(GpuTexture texture, Rectangle white)
    {
        if (_shapesFromAtlas && _shapesTexture.Id == texture.Id && _shapesTexture.Width == texture.Width && _shapesTexture.Height == texture.Height) return;
        RL.SetShapesTexture(texture, white);
        _shapesTexture = texture;
        _shapesFromAtlas = true;
    }

    private void UseDefaultShapesTexture()
    {
        if (!_shapesFromAtlas) return;
        // Raylib's own default: its 1 × 1 white texture.
        RL.SetShapesTexture(new GpuTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }, new Rectangle(0, 0, 1, 1));
        _shapesFromAtlas = false;
    }

    public void EndFrame()
    {
        if (_clips.Count > 0) RL.EndScissorMode();
        _clips.Clear();
        if (_window.PendingCapture is { } path)
        {
            _window.PendingCapture = null;
            // Draws are batched; flush them so the read-back sees the whole frame.
            Rlgl.DrawRenderBatchActive();
            var image = RL.LoadImageFromScreen();
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            RL.ExportImage(image, path);
            RL.UnloadImage(image);
        }
        RL.EndDrawing();
    }

    /// <summary>Engine rectangle (bottom-left origin) to Raylib rectangle (top-left origin).</summary>
    private Rectangle Flip(Rect r) => new(r.x, _height - r.yMax, r.width, r.height);

    private Vector2 Flip(Vector2 p) => new(p.X, _height - p.Y);

    public void FillRect(Rect rect, Color color) => RL.DrawRectangleRec(Flip(rect), color.ToRaylib());

    public void FillRoundedRect(Rect rect, float radius, Color color)
    {
        var shortest = MathF.Min(rect.width, rect.height);
        if (shortest <= 0) return;
        var roundness = Math.Clamp(radius * 2 / shortest, 0f, 1f);
        // Enough corner segments that large radii stay smooth.
        var segments = Math.Clamp((int)(radius / 3), 6, 90);
        RL.DrawRectangleRounded(Flip(rect), roundness, segments, color.ToRaylib());
    }

    public void DrawRectOutline(Rect rect, float thickness, Color color) => RL.DrawRectangleLinesEx(Flip(rect), thickness, color.ToRaylib());

    public void FillCircle(Vector2 center, float radius, Color color) => RL.DrawCircleV(Flip(center), radius, color.ToRaylib());

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // Raylib wants counter-clockwise order as seen on screen: a negative cross product in its y-down space.
        var fa = Flip(a);
        var fb = Flip(b);
        var fc = Flip(c);
        var cross = (fb.X - fa.X) * (fc.Y - fa.Y) - (fb.Y - fa.Y) * (fc.X - fa.X);
        if (cross < 0) RL.DrawTriangle(fa, fb, fc, color.ToRaylib());
        else RL.DrawTriangle(fa, fc, fb, color.ToRaylib());
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => RL.DrawLineEx(Flip(from), Flip(to), thickness, color.ToRaylib());

    public void FillMesh(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<ushort> triangles, Color color)
    {
        var tint = color.ToRaylib();
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            // Each triangle on its own: a mirrored mesh arrives with its winding reversed (see FillTriangle).
            var fa = Flip(vertices[triangles[i]]);
            var fb = Flip(vertices[triangles[i + 1]]);
            var fc = Flip(vertices[triangles[i + 2]]);
            var cross = (fb.X - fa.X) * (fc.Y - fa.Y) - (fb.Y - fa.Y) * (fc.X - fa.X);
            if (cross < 0) RL.DrawTriangle(fa, fb, fc, tint);
            else if (cross > 0) RL.DrawTriangle(fa, fc, fb, tint);
        }
    }

    public void DrawTexture(Texture2D texture, Rect source, Rect dest, Color tint)
    {
        var gpu = Upload(texture);
        RL.DrawTexturePro(gpu, new Rectangle(source.x, source.y, source.width, source.height), Flip(dest), Vector2.Zero, 0, tint.ToRaylib());
    }

    private GpuTexture Upload(Texture2D texture)
    {
        if (_textures.TryGetValue(texture, out var cached))
        {
            if (cached.Version == texture.Version) return cached.Texture;
            RL.UnloadTexture(cached.Texture);
        }
        GpuTexture made;
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image { Data = pixels, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            made = RL.LoadTextureFromImage(image);
        }
        RL.SetTextureFilter(made, TextureFilter.Bilinear);
        _textures[texture] = (made, texture.Version);
        return made;
    }

    public void DrawTextureQuad(Texture2D texture, Rect source, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight, Vector2 topLeft, Color tint)
    {
        var gpu = Upload(texture);
        float u0 = source.xMin / texture.width, u1 = source.xMax / texture.width;
        float v0 = source.yMin / texture.height, v1 = source.yMax / texture.height;
        var tl = Flip(topLeft);
        var bl = Flip(bottomLeft);
        var br = Flip(bottomRight);
        var tr = Flip(topRight);
        Rlgl.SetTexture(gpu.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R8, tint.G8, tint.B8, tint.A8);
        Rlgl.Normal3f(0, 0, 1);
        // Raylib culls clockwise quads; a mirrored sprite arrives clockwise, so walk it the other way round.
        if ((bl.X - tl.X) * (br.Y - tl.Y) - (bl.Y - tl.Y) * (br.X - tl.X) > 0)
        {
            Vertex(tr, u1, v0);
            Vertex(br, u1, v1);
            Vertex(bl, u0, v1);
            Vertex(tl, u0, v0);
        }
        else
        {
            Vertex(tl, u0, v0);
            Vertex(bl, u0, v1);
            Vertex(br, u1, v1);
            Vertex(tr, u1, v0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    public void DrawGlyphs(Font font, float fontSize, IReadOnlyList<PositionedGlyph> glyphs, Color color)
    {
        var tint = color.ToRaylib();
        for (var f = 0; f < font.Faces.Count; f++)
        {
            var face = font.Faces[f];
            var raster = face.RasterHeight(fontSize);
            _faceGlyphs.Clear();
            _codepoints.Clear();
            // By index: a foreach over the interface would box its enumerator for every run.
            for (var i = 0; i < glyphs.Count; i++)
            {
                var g = glyphs[i];
                if (g.Face != f) continue;
                _faceGlyphs.Add(g);
                _codepoints.Add(g.Codepoint);
            }
            if (_faceGlyphs.Count == 0) continue;
            var atlas = _atlases.Get(face, raster, _codepoints, out var white);
            if (white is { } w) UseShapesTexture(atlas.Texture, w);
            // An atlas without white texels may just have replaced the texture shapes were drawn from.
            else UseDefaultShapesTexture();
            foreach (var g in _faceGlyphs) RL.DrawTextCodepoint(atlas, g.Codepoint, new Vector2(g.X, _height - g.Top), raster, tint);
        }
        _faceGlyphs.Clear();
    }

    public void PushClip(Rect rect)
    {
        var clip = _clips.Count > 0 ? _clips.Peek().Intersect(rect) : rect;
        if (_clips.Count > 0) RL.EndScissorMode();
        _clips.Push(clip);
        ApplyScissor(clip);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        RL.EndScissorMode();
        if (_clips.Count > 0) ApplyScissor(_clips.Peek());
    }

    private void ApplyScissor(Rect clip)
    {
        var r = Flip(clip);
        RL.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    public void Dispose()
    {
        UseDefaultShapesTexture();
        foreach (var (texture, _) in _textures.Values) RL.UnloadTexture(texture);
        _textures.Clear();
        _atlases.Dispose();
    }
}
