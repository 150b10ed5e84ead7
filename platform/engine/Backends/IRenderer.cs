using System.Numerics;
using Vallorin.Engine.Fonts;

namespace Vallorin.Engine.Backends;

/// <summary>
/// Immediate-mode drawing behind the retained tree. Every coordinate is in engine screen space: pixels, origin at the
/// bottom-left corner, y up; the backend converts once to its own space.
/// </summary>
public interface IRenderer
{
    void BeginFrame(Color clear);
    void EndFrame();

    void FillRect(Rect rect, Color color);
    void FillRoundedRect(Rect rect, float radius, Color color);
    void DrawRectOutline(Rect rect, float thickness, Color color);
    void FillCircle(Vector2 center, float radius, Color color);
    void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color);
    void DrawLine(Vector2 from, Vector2 to, float thickness, Color color);

    /// <summary>Draws the pixel rectangle <paramref name="source"/> of a texture (rows from the top) into <paramref name="dest"/>.</summary>
    void DrawTexture(Texture2D texture, Rect source, Rect dest, Color tint);

    /// <summary>Draws a texture region onto a screen quadrilateral given by its corners (bottom-left, bottom-right, top-right, top-left of the region).</summary>
    void DrawTextureQuad(Texture2D texture, Rect source, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight, Vector2 topLeft, Color tint);

    /// <summary>Draws glyphs at an em size of <paramref name="fontSize"/> pixels; each glyph names its face in <paramref name="font"/>.</summary>
    void DrawGlyphs(Font font, float fontSize, IReadOnlyList<PositionedGlyph> glyphs, Color color);

    /// <summary>Restricts drawing to <paramref name="rect"/> intersected with the current clip, until the matching pop.</summary>
    void PushClip(Rect rect);
    void PopClip();

    /// <summary>
    /// Fills a mesh of triangles in one colour: <paramref name="triangles"/> holds three vertex indices per triangle, in
    /// either winding. Backends that can batch a mesh override this; the default draws it triangle by triangle.
    /// </summary>
    void FillMesh(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<ushort> triangles, Color color)
    {
        for (var i = 0; i + 2 < triangles.Length; i += 3) FillTriangle(vertices[triangles[i]], vertices[triangles[i + 1]], vertices[triangles[i + 2]], color);
    }

    /// <summary>Whether <see cref="FillRoundedQuad"/> draws; where it does not, a caller fills the shape's outline as a mesh.</summary>
    bool FillsRoundedQuads => false;

    /// <summary>
    /// Fills a rectangle with rounded corners, of half size <paramref name="halfWidth"/> × <paramref name="halfHeight"/>
    /// and corner radius <paramref name="radius"/> in its own units, whose corners (−w, −h), (−w, h), (w, h) and (w, −h)
    /// land on the screen at <paramref name="a"/>, <paramref name="b"/>, <paramref name="c"/> and <paramref name="d"/>
    /// (a parallelogram: any turn, scale or mirror of it). Its edge is exact and hard: a pixel is filled when its centre
    /// lies inside, as for a mesh. Only where <see cref="FillsRoundedQuads"/> is true.
    /// </summary>
    void FillRoundedQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float halfWidth, float halfHeight, float radius, Color color) =>
        throw new NotSupportedException("this renderer draws no rounded quads; fill the outline as a mesh where FillsRoundedQuads is false");
}
