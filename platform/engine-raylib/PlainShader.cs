using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vallorin.Engine.Raylib;

/// <summary>
/// Draws one-colour meshes without a texture: each vertex brings its position and colour only, and the colour is the
/// same over a triangle. A software rasteriser then sets up, interpolates and samples nothing else, per triangle and
/// per pixel. It gives the pixels Raylib's default shader gives a shape cut from white texels.
/// </summary>
internal sealed class PlainShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        flat out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        flat in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor * colDiffuse;
        }
        """;

    private Shader _shader;
    private bool _tried;

    /// <summary>The shader, loaded on first use; null where it does not compile (meshes then sample white texels).</summary>
    public Shader? Get()
    {
        if (!_tried)
        {
            _tried = true;
            var shader = RL.LoadShaderFromMemory(Vertex, Fragment);
            if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault()) _shader = shader;
        }
        return _shader.Id != 0 ? _shader : null;
    }

    public void Dispose()
    {
        if (_shader.Id != 0) RL.UnloadShader(_shader);
        _shader = default;
    }
}
