using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vallorin.Engine.Raylib;

/// <summary>
/// Raylib's default shader without its texture: shapes cut from white texels are drawn as their vertex colour alone.
/// A white texel reads as exactly one, so the pixels are the default shader's; the rasteriser skips a texture fetch
/// and an interpolated coordinate for every pixel, and shapes from any texture share one batch.
/// </summary>
internal sealed class FlatShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = colDiffuse * fragColor;
        }
        """;

    private Shader _shader;
    private bool _tried;

    /// <summary>The shader, loaded on first use; null where it does not compile (shapes then sample their white texels).</summary>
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
