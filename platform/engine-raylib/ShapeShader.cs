namespace Vallorin.Engine.Raylib;

/// <summary>
/// Draws rounded rectangles, each one quad whose coverage is worked out per pixel, with smooth edges instead of a fan
/// of slivers. It samples no texture: a software rasteriser would run the read for every pixel of every rectangle
/// even where nothing uses it.
/// </summary>
/// <remarks>
/// The normal carries (half size − radius, −radius) and the texture coordinates the position from the centre. The
/// edge is found in pixels through the screen-space gradient, so the shape may come in any unit. Where the shader does
/// not compile, rounded rectangles are tessellated.
/// </remarks>
internal sealed class ShapeShader() : LazyShader(Vertex, Fragment)
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragShape;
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
        in vec4 fragColor;
        in vec3 fragShape;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec2 q = abs(fragTexCoord) - fragShape.xy;
            float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) + fragShape.z;
            float pixel = length(vec2(dFdx(d), dFdy(d)));
            float coverage = clamp(0.5 - d / max(pixel, 1e-7), 0.0, 1.0);
            finalColor = vec4(1.0, 1.0, 1.0, coverage) * colDiffuse * fragColor;
        }
        """;
}
