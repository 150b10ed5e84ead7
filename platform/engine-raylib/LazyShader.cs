using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vallorin.Engine.Raylib;

/// <summary>A shader program compiled from its sources on first use, once; where it does not compile, there is none.</summary>
internal abstract class LazyShader(string vertex, string fragment) : IDisposable
{
    private Shader _shader;
    private bool _tried;

    /// <summary>The shader, or null where it does not compile (the caller then draws without it).</summary>
    public Shader? Get()
    {
        if (!_tried)
        {
            _tried = true;
            var shader = RL.LoadShaderFromMemory(vertex, fragment);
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
