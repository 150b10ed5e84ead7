using System.Globalization;

namespace Vallorin.Engine.Raylib;

/// <summary>
/// Draws everything the texture atlas serves in one batch: sprites and glyphs from the page, the units' one-colour
/// meshes, bars and lines from its white block, and rounded rectangles. Each pixel is the page's texel times the vertex
/// colour, as under Raylib's default shader, so sprites and meshes come out as they would alone. A quad whose normal
/// points away from the viewer is a rounded rectangle with a hard edge: a pixel is kept when its centre lies inside, as
/// a mesh of the exact outline would fill it, so a unit's curved parts cost two triangles each.
/// </summary>
/// <remarks>
/// For a rounded rectangle the normal carries (half size − radius, −radius) and the texture coordinates the position
/// from the centre; it samples the white block, whose coordinates the vertex stage puts in. Where the shader does not
/// compile, the page's sprites and glyphs go under Raylib's default shader and meshes under the plain shader.
/// </remarks>
internal sealed class AtlasShader(float whiteU, float whiteV) : LazyShader(Vertex(whiteU, whiteV), Fragment)
{
    private static string Vertex(float whiteU, float whiteV) => """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragPlace;
        flat out vec4 fragColor;
        flat out vec3 fragShape;
        void main()
        {
            fragPlace = vertexNormal.z < 0.0 ? vec4(WHITE, vertexTexCoord) : vec4(vertexTexCoord, 0.0, 0.0);
            fragColor = vertexColor;
            fragShape = vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """.Replace("WHITE", string.Create(CultureInfo.InvariantCulture, $"vec2({whiteU:R}, {whiteV:R})"));

    private const string Fragment = """
        #version 330
        in vec4 fragPlace;
        flat in vec4 fragColor;
        flat in vec3 fragShape;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            if (fragShape.z < 0.0)
            {
                vec2 q = abs(fragPlace.zw) - fragShape.xy;
                if (length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) + fragShape.z > 0.0) discard;
            }
            finalColor = texture(texture0, fragPlace.xy) * colDiffuse * fragColor;
        }
        """;
}
