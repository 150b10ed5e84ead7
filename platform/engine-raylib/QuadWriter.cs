using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RaylibColor = Raylib_cs.Color;

namespace Vallorin.Engine.Raylib;

/// <summary>
/// Quads and meshes written straight into one vertex array and drawn with one call per run of a texture, through Raylib's
/// buffer functions. Raylib's immediate mode costs about ten native calls a vertex, which a UI of a thousand labels
/// pays every frame. Vertices, triangles and shader inputs are those Raylib's own batch would give, so pixels match.
/// </summary>
internal sealed unsafe class QuadWriter : IDisposable
{
    [StructLayout(LayoutKind.Sequential)]
    private struct Vertex
    {
        public Vector3 Position;
        public Vector2 TexCoord;
        public Vector3 Normal;
        public RaylibColor Color;
    }

    /// <summary>Raylib draws elements with 16-bit indices: 65,536 vertices at most.</summary>
    private const int MaxVertices = 65536;
    /// <summary>Room for six indices a quad of four vertices, or a mesh's triangles over its shared corners.</summary>
    private const int MaxIndices = MaxVertices * 3;
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;
    // The attribute locations Raylib binds in every shader it loads.
    private const uint PositionAttribute = 0, TexCoordAttribute = 1, NormalAttribute = 2, ColorAttribute = 3;
    /// <summary>Inside the 2D projection's depth range, as Raylib's own batch depths are.</summary>
    private const float Depth = -0.5f;

    private readonly Vertex[] _vertices = GC.AllocateArray<Vertex>(MaxVertices, pinned: true);
    private readonly ushort[] _indices = GC.AllocateArray<ushort>(MaxIndices, pinned: true);
    private uint _vao, _vbo, _ebo;
    private int _vertexCount, _indexCount;
    private uint _texture;
    private Shader _shader;
    private bool _loaded, _available;

    /// <summary>Clock ticks spent in the graphics library's calls since the renderer last cleared it.</summary>
    public long SubmitTicks;

    /// <summary>Triangles drawn since the renderer last cleared it.</summary>
    public int Triangles;

    /// <summary>The most corners one mesh may bring; a larger one is written a triangle at a time.</summary>
    public const int MaxMeshVertices = 4096;

    /// <summary>Whether the buffers exist; when not, the caller draws through Raylib's immediate mode.</summary>
    public bool Available
    {
        get
        {
            if (!_loaded) Load();
            return _available;
        }
    }

    private void Load()
    {
        _loaded = true;
        _vao = Rlgl.LoadVertexArray();
        if (_vao == 0 || !Rlgl.EnableVertexArray(_vao)) return;
        fixed (Vertex* data = _vertices) _vbo = Rlgl.LoadVertexBuffer(data, _vertices.Length * sizeof(Vertex), true);
        var stride = sizeof(Vertex);
        Rlgl.SetVertexAttribute(PositionAttribute, 3, GlFloat, false, stride, 0);
        Rlgl.EnableVertexAttribute(PositionAttribute);
        Rlgl.SetVertexAttribute(TexCoordAttribute, 2, GlFloat, false, stride, 12);
        Rlgl.EnableVertexAttribute(TexCoordAttribute);
        Rlgl.SetVertexAttribute(NormalAttribute, 3, GlFloat, false, stride, 20);
        Rlgl.EnableVertexAttribute(NormalAttribute);
        Rlgl.SetVertexAttribute(ColorAttribute, 4, GlUnsignedByte, true, stride, 32);
        Rlgl.EnableVertexAttribute(ColorAttribute);
        // Indices are written with the vertices: quads as Raylib's batch splits them, meshes as their own triangles.
        fixed (ushort* data = _indices) _ebo = Rlgl.LoadVertexBufferElement(data, _indices.Length * sizeof(ushort), true);
        Rlgl.DisableVertexArray();
        _available = _vbo != 0 && _ebo != 0;
    }

    /// <summary>Makes the next quads draw from <paramref name="texture"/> with <paramref name="shader"/> (Raylib's default when its id is 0).</summary>
    public void Use(uint texture, Shader shader)
    {
        if (texture == _texture && shader.Id == _shader.Id && _indexCount > 0) return;
        Flush();
        _texture = texture;
        _shader = shader;
    }

    /// <summary>A quad by its corners in Raylib's order (top-left, bottom-left, bottom-right, top-right) and texture coordinates.</summary>
    public void Add(Vector2 topLeft, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight, float u0, float v0, float u1, float v1, RaylibColor color, Vector3 normal)
    {
        if (_vertexCount + 4 > MaxVertices || _indexCount + 6 > MaxIndices) Flush();
        var at = _vertexCount;
        _vertices[at] = new Vertex { Position = new Vector3(topLeft, Depth), TexCoord = new Vector2(u0, v0), Normal = normal, Color = color };
        _vertices[at + 1] = new Vertex { Position = new Vector3(bottomLeft, Depth), TexCoord = new Vector2(u0, v1), Normal = normal, Color = color };
        _vertices[at + 2] = new Vertex { Position = new Vector3(bottomRight, Depth), TexCoord = new Vector2(u1, v1), Normal = normal, Color = color };
        _vertices[at + 3] = new Vertex { Position = new Vector3(topRight, Depth), TexCoord = new Vector2(u1, v0), Normal = normal, Color = color };
        // Two triangles a quad, the split Raylib's batch makes.
        var i = _indexCount;
        var v = (ushort)at;
        _indices[i] = v;
        _indices[i + 1] = (ushort)(v + 1);
        _indices[i + 2] = (ushort)(v + 2);
        _indices[i + 3] = v;
        _indices[i + 4] = (ushort)(v + 2);
        _indices[i + 5] = (ushort)(v + 3);
        _vertexCount += 4;
        _indexCount += 6;
    }

    /// <summary>
    /// A mesh of one colour and one texture coordinate: its corners once each, and its triangles as indices into
    /// them (three a triangle). At most <see cref="MaxMeshVertices"/> corners.
    /// </summary>
    public void AddMesh(ReadOnlySpan<Vector2> corners, ReadOnlySpan<ushort> triangles, float u, float v, RaylibColor color, Vector3 normal)
    {
        if (corners.Length > MaxMeshVertices) throw new ArgumentOutOfRangeException(nameof(corners), "a mesh has too many corners for one write");
        if (_vertexCount + corners.Length > MaxVertices || _indexCount + triangles.Length > MaxIndices) Flush();
        var at = _vertexCount;
        var texCoord = new Vector2(u, v);
        for (var c = 0; c < corners.Length; c++)
        {
            _vertices[at + c] = new Vertex { Position = new Vector3(corners[c], Depth), TexCoord = texCoord, Normal = normal, Color = color };
        }
        var indices = _indices.AsSpan(_indexCount, triangles.Length);
        for (var t = 0; t < triangles.Length; t++) indices[t] = (ushort)(at + triangles[t]);
        _vertexCount += corners.Length;
        _indexCount += triangles.Length;
    }

    /// <summary>An axis-aligned quad; texture coordinates as for the corners.</summary>
    public void Add(Rectangle dest, float u0, float v0, float u1, float v1, RaylibColor color, Vector3 normal)
    {
        float x0 = dest.X, y0 = dest.Y, x1 = dest.X + dest.Width, y1 = dest.Y + dest.Height;
        Add(new Vector2(x0, y0), new Vector2(x0, y1), new Vector2(x1, y1), new Vector2(x1, y0), u0, v0, u1, v1, color, normal);
    }

    /// <summary>Draws the quads written so far, after whatever Raylib's own batch still holds.</summary>
    public void Flush()
    {
        if (_indexCount == 0) return;
        var start = Stopwatch.GetTimestamp();
        Rlgl.DrawRenderBatchActive();
        fixed (Vertex* data = _vertices) Rlgl.UpdateVertexBuffer(_vbo, data, _vertexCount * sizeof(Vertex), 0);
        var shaderId = _shader.Id != 0 ? _shader.Id : Rlgl.GetShaderIdDefault();
        var locs = _shader.Id != 0 ? _shader.Locs : Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(shaderId);
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        var white = stackalloc float[] { 1, 1, 1, 1 };
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], white, (int)ShaderUniformDataType.Vec4, 1);
        var slot = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapDiffuse], &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_texture);
        // The element buffer is bound to this writer's vertex array, so it is updated with that array bound.
        Rlgl.EnableVertexArray(_vao);
        fixed (ushort* data = _indices) Rlgl.UpdateVertexBufferElements(_ebo, data, _indexCount * sizeof(ushort), 0);
        // Meshes come in either winding; a culled one would lose half its triangles.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DrawVertexArrayElements(0, _indexCount, null);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        SubmitTicks += Stopwatch.GetTimestamp() - start;
        Triangles += _indexCount / 3;
        _vertexCount = 0;
        _indexCount = 0;
    }

    public void Dispose()
    {
        _vertexCount = 0;
        _indexCount = 0;
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        if (_ebo != 0) Rlgl.UnloadVertexBuffer(_ebo);
        _vao = _vbo = _ebo = 0;
        _available = false;
    }
}
