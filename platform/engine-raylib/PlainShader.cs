namespace Vallorin.Engine.Raylib;

/// <summary>
/// Draws one-colour meshes without a texture: each vertex brings its position and colour, the colour the same over a
/// triangle, so a software rasteriser samples no texture. It gives the pixels Raylib's default shader gives a shape
/// cut from white texels. A quad whose normal points away from the viewer is a rounded rectangle instead, as under
/// the shape shader but with a hard edge: a pixel is kept when its centre lies inside, as a mesh of the exact outline
/// would fill it, so a unit's curved parts cost two triangles each.
/// </summary>
/// <remarks>
/// The normal carries (half size − radius, −radius) and the texture coordinates the position from the centre. Where
/// the shader does not compile, meshes sample white texels.
/// </remarks>
internal sealed class PlainShader() : LazyShader(Vertex, Fragment)
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        flat out vec4 fragColor;
        flat out vec3 fragShape;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragShape = vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        flat in vec4 fragColor;
        flat in vec3 fragShape;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            if (fragShape.z < 0.0)
            {
                vec2 q = abs(fragTexCoord) - fragShape.xy;
                if (length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) + fragShape.z > 0.0) discard;
            }
            finalColor = fragColor * colDiffuse;
        }
        """;
}
