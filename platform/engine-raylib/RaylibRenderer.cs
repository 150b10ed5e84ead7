using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RaylibColor = Raylib_cs.Color;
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
/// Raylib's top-left space here and nowhere else. Draws are held back until the clip changes or the frame ends, then
/// submitted regrouped by texture where no overlap forbids it, so a UI of icons and labels costs a few draw calls
/// instead of one per texture switch.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    /// <summary>
    /// Quads held before they are submitted and flushed. Every flush hands a software rasteriser a new scene, whose
    /// tiles it sets up and whose threads it wakes again: on a busy machine a 1,000-element UI drew faster in one or two
    /// runs than in three, its rasterising taking about a tenth less CPU. The cap bounds the overlap checks and the
    /// memory a crowded frame holds.
    /// </summary>
    private const int DrawsPerRun = 4000;

    /// <summary>Marks a batch key as drawn with the shape shader; texture ids stay far below it.</summary>
    private const uint ShapeShaderBatch = 0x8000_0000;

    /// <summary>Marks a batch key as drawn with the plain-colour shader.</summary>
    private const uint PlainShaderBatch = 0x4000_0000;

    /// <summary>Marks a batch key as drawn from the atlas page with the atlas shader.</summary>
    private const uint AtlasShaderBatch = 0x2000_0000;

    /// <summary>
    /// Meshes boxed larger than this many pixels stay under the plain shader, which reads no texel: the map's
    /// background would cost the rasteriser a texel read a pixel of the screen. The units' are far smaller.
    /// </summary>
    private const float LargestPageMesh = 128 * 128;

    /// <summary>The normal Raylib gives every quad it draws.</summary>
    private static readonly Vector3 Forward = new(0, 0, 1);

    private enum DrawOp : byte { Rect, RoundedRect, Outline, Circle, Triangle, Line, Texture, Quad, Mesh, RoundedQuad, Glyphs }

    /// <summary>A held draw, in Raylib space. Shapes carry the texture and white texel block they are cut from.</summary>
    private struct HeldDraw
    {
        public DrawOp Op;
        public GpuTexture Texture;
        /// <summary>Textures: the source pixels; quads: u0, v0, u1, v1; shapes: the white texels; rounded quads: half width, half height, radius.</summary>
        public Rectangle Source;
        public Rectangle Dest;
        public Vector2 A, B, C, D;
        /// <summary>Corner radius, thickness or radius.</summary>
        public float Size;
        /// <summary>
        /// Meshes: their first corner in the held corners and how many; their first index in the held triangles and how
        /// many. Glyph runs: their first glyph in the held glyphs and how many.
        /// </summary>
        public int First, Corners, FirstIndex, Indices;
        public RaylibColor Tint;
    }

    /// <summary>One glyph of a held run: its texels in the atlas, as texture coordinates too, and where it lands in Raylib space.</summary>
    private struct HeldGlyph
    {
        public Rectangle Source, Dest;
        public float U0, V0, U1, V1;
    }

    private readonly RaylibWindow _window;
    private readonly GlyphAtlasCache _atlases = new();
    private readonly Dictionary<Texture2D, (GpuTexture Texture, int Version)> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<Rect> _clips = new();
    // Orders the held draws of a run where it is written.
    private readonly BatchPlanner _planner = new();
    private readonly QuadWriter _quads = new();
    private readonly ShapeShader _shapeShader = new();
    private readonly PlainShader _plainShader = new();
    private readonly AtlasShader _atlasShader;
    // Small images and glyph atlases share one page, so sprites, particles and floating numbers fall in one batch
    // instead of a draw call at every switch between their textures.
    private readonly TextureAtlas _atlas = new(AtlasSize, AtlasLargestImage);
    private GpuTexture _atlasTexture;
    private byte[] _atlasUpload = [];
    private int _width, _height;
    // Shapes are cut from the white texels of the last glyph atlas used, so a label and its button background share
    // one texture and land in one batch.
    private GlyphAtlas? _shapesAtlas;
    private bool _shapesOnPage;
    private GpuTexture _shapesSet;
    private Rectangle _shapesSetRect;

    private long _frameStart, _submitTicks;

    // The held draws being recorded, and on the render thread (or in place) the ones being written.
    private DrawBatch _rec = new();
    private DrawBatch _run;
    // Without a render thread one batch serves both; with it, batches posted and not yet run, and spare ones.
    private readonly List<DrawBatch> _posted = [], _published = [];
    private readonly Stack<DrawBatch> _spare = new();
    private readonly bool _threadWanted;
    private bool _threadTried;
    private RenderThread<Command>? _thread;
    // Set once the render thread runs and never cleared: what the render thread reads instead of _thread, which the
    // frame loop clears when it closes.
    private bool _threaded;
    // The render thread's figures for the last frame it presented, read after waiting for it.
    private DrawingTimes _rendered;
    private long _runStart;
    private int _viewportWidth, _viewportHeight;
    private long _lastFrameEnd;

    /// <summary>The atlas page's side: a power of two, so placed texel coordinates are exact in texture coordinates.</summary>
    private const int AtlasSize = 1024;

    /// <summary>Images larger than this on either side keep a texture of their own.</summary>
    private const int AtlasLargestImage = 128;

    /// <summary>Glyph atlases larger than this on either side keep their own texture.</summary>
    private const int AtlasGlyphsLargest = 256;

    /// <param name="renderThread">
    /// Whether the graphics library's work runs on a thread of its own, where the context can move there (an X
    /// server's GL; elsewhere it stays in place). The <see cref="RenderThreadVariable"/> set to "0" keeps it in place.
    /// </param>
    public RaylibRenderer(RaylibWindow window, bool renderThread = true)
    {
        _window = window;
        _atlasShader = new AtlasShader(_atlas.WhiteU, _atlas.WhiteV);
        _run = _rec;
        _threadWanted = renderThread && Environment.GetEnvironmentVariable(RenderThreadVariable) != "0";
    }

    /// <summary>
    /// Environment variable that keeps the drawing on the frame loop's thread when set to "0"; set to "1", a render thread
    /// that cannot start is reported on standard error.
    /// </summary>
    public const string RenderThreadVariable = "VALLORIN_RENDER_THREAD";

    /// <summary>Whether the frames are drawn on a render thread (known from the first frame on).</summary>
    public bool DrawsOnRenderThread => _thread is not null;

    /// <summary>
    /// One run of held draws with their batch keys and boxes, and the corners and glyphs they name: what the planner
    /// orders and the writer writes, where the run is submitted (the render thread, when there is one).
    /// </summary>
    private sealed class DrawBatch
    {
        public HeldDraw[] Held = new HeldDraw[1024];
        public PlannedBox[] Boxes = new PlannedBox[1024];
        public int Count;
        public int Width, Height;
        // The held meshes' corners, flipped to Raylib space, and their triangles as indices from each mesh's first corner.
        public Vector2[] MeshCorners = new Vector2[4096];
        public int MeshCornerCount;
        public ushort[] MeshIndices = new ushort[8192];
        public int MeshIndexCount;
        // The held glyph runs' glyphs, placed; a run is one held draw, so a label costs the planner one entry.
        public HeldGlyph[] Glyphs = new HeldGlyph[2048];
        public int GlyphCount;
        // What the held draws weigh against DrawsPerRun: a glyph run counts its glyphs.
        public int HeldQuads;

        public void Clear(int width, int height)
        {
            Count = 0;
            Width = width;
            Height = height;
            MeshCornerCount = 0;
            MeshIndexCount = 0;
            GlyphCount = 0;
            HeldQuads = 0;
        }
    }

    /// <summary>A held draw's batch key and the screen box it covers at most.</summary>
    private readonly record struct PlannedBox(uint Key, float XMin, float YMin, float XMax, float YMax);

    private enum CommandKind : byte { Begin, Batch, RaylibBatch, Flush, Scissor, EndScissor, UploadPage, Call, Present }

    /// <summary>A step of a frame for the render thread, in the order the frame loop made it.</summary>
    private readonly record struct Command(CommandKind Kind, DrawBatch? Batch = null, RaylibColor Clear = default,
        Rectangle Area = default, byte[]? Pixels = null, Action? Call = null, string? Capture = null);

    /// <summary>Where the last whole frame's drawing went, for benchmarks; a few clock reads a flush cost nothing to see.</summary>
    public DrawingTimes LastFrameTimes { get; private set; }

    private static GpuTexture DefaultTexture => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>Rounded rectangles are single quads under the shape shader; without it or the quad writer Raylib tessellates them.</summary>
    private Shader? RoundShader => _quads.Available ? _shapeShader.Get() : null;

    /// <summary>Meshes are drawn untextured under the plain shader; without it or the quad writer they sample white texels.</summary>
    private Shader? MeshShader => _quads.Available ? _plainShader.Get() : null;

    /// <summary>Draws from the atlas page (sprites, glyphs, the units' meshes from its white block) go under this shader, in one batch.</summary>
    private Shader? PageShader => _quads.Available && MeshShader is not null ? _atlasShader.Get() : null;

    /// <summary>Whether a draw is drawn from the atlas page under the atlas shader.</summary>
    private bool OnPage(in HeldDraw d) => _atlasTexture.Id != 0 && d.Texture.Id == _atlasTexture.Id && PageShader is not null;

    /// <summary>The shader a draw written to the vertex buffer goes under: the atlas shader on the page, else <paramref name="otherwise"/>.</summary>
    private Shader Pick(in HeldDraw d, Shader otherwise) => OnPage(in d) && PageShader is { } page ? page : otherwise;

    /// <summary>A draw's source when it samples the page's white block.</summary>
    private static Rectangle PageWhite => new(0, 0, TextureAtlas.WhiteSide, TextureAtlas.WhiteSide);

    /// <summary>The default texture's one white texel, which a draw under a shader that samples nothing names.</summary>
    private static Rectangle DefaultWhite => new(0, 0, 1, 1);

    /// <summary>
    /// Points an untextured draw at the page's white block when it goes on the page, else at the default texture while
    /// the plain shader (which samples nothing) draws it, so each lands in the batch of its neighbours.
    /// </summary>
    private void UseWhite(ref HeldDraw draw, bool onPage)
    {
        if (onPage)
        {
            draw.Texture = AtlasTexture;
            draw.Source = PageWhite;
        }
        else if (MeshShader is not null)
        {
            draw.Texture = DefaultTexture;
            draw.Source = DefaultWhite;
        }
    }

    public void BeginFrame(Color clear)
    {
        if (!_threadTried) StartRenderThread();
        _frameStart = Stopwatch.GetTimestamp();
        if (_thread is not null) _thread.WaitTicks = 0;
        _width = RL.GetScreenWidth();
        _height = RL.GetScreenHeight();
        _clips.Clear();
        _rec.Clear(_width, _height);
        Do(new Command(CommandKind.Begin, Clear: clear.ToRaylib()));
    }

    public void EndFrame()
    {
        Submit();
        if (_clips.Count > 0) Do(new Command(CommandKind.EndScissor));
        _clips.Clear();
        var capture = _window.PendingCapture;
        _window.PendingCapture = null;
        if (_thread is null)
        {
            Execute(new Command(CommandKind.Present, Capture: capture));
            LastFrameTimes = _rendered with { Total = Stopwatch.GetElapsedTime(_frameStart, Stopwatch.GetTimestamp()) };
            return;
        }
        _thread.Post(new Command(CommandKind.Present, Capture: capture));
        // The last frame is on the screen once the render thread is idle; with it idle the window's events may run,
        // whose callbacks reset the graphics library's matrices on a resize.
        WaitForRenderThread();
        var rendered = _rendered;
        RL.PollInputEvents();
        Publish();
        // A captured frame is written before the loop goes on, as it is when drawn in place.
        if (capture != null) WaitForRenderThread();
        PaceFrame();
        LastFrameTimes = rendered with
        {
            RenderThread = rendered.Total,
            Total = Stopwatch.GetElapsedTime(_frameStart, Stopwatch.GetTimestamp()),
            Waiting = TimeSpan.FromTicks(_thread.WaitTicks * TimeSpan.TicksPerSecond / Stopwatch.Frequency),
        };
    }

    /// <summary>
    /// Moves the graphics work to a render thread where it may go. What recording asks of the graphics library on every
    /// frame (the vertex buffer, the shaders, the atlas page) is made first, here, so only rare work (a new texture or
    /// glyph atlas) waits for the render thread.
    /// </summary>
    private void StartRenderThread()
    {
        _threadTried = true;
        if (!_threadWanted) return;
        if (PageShader is not null) _ = AtlasTexture;
        _ = RoundShader;
        _viewportWidth = RL.GetRenderWidth();
        _viewportHeight = RL.GetRenderHeight();
        _lastFrameEnd = Stopwatch.GetTimestamp();
        _thread = RenderThread<Command>.Start(Execute);
        _threaded = _thread is not null;
        // Asked for by name, a render thread that could not start is said; left to choose, drawing in place is no fault.
        if (_thread is null && Environment.GetEnvironmentVariable(RenderThreadVariable) == "1")
            Console.Error.WriteLine("vallorin: the graphics context could not move to a render thread; drawing on the frame loop's thread");
    }

    /// <summary>Runs a command in place, or posts it to the render thread.</summary>
    private void Do(in Command command)
    {
        if (_thread is null) Execute(command);
        else _thread.Post(command);
    }

    /// <summary>Waits for the render thread's published commands; their batches are spare again.</summary>
    private void WaitForRenderThread()
    {
        if (_thread is null) return;
        _thread.WaitIdle();
        foreach (var batch in _published) _spare.Push(batch);
        _published.Clear();
    }

    /// <summary>Hands everything posted so far to the render thread, once it has run what it was given last.</summary>
    private void Publish()
    {
        if (_thread is null) return;
        WaitForRenderThread();
        _published.AddRange(_posted);
        _posted.Clear();
        _thread.Publish();
    }

    /// <summary>
    /// Runs graphics work whose answer the recording needs (a texture's id, an atlas read back) after everything posted
    /// before it, and waits for it.
    /// </summary>
    private void OnRenderThread(Action work)
    {
        if (_thread is null)
        {
            work();
            return;
        }
        Submit();
        _thread.Post(new Command(CommandKind.Call, Call: work));
        Publish();
        WaitForRenderThread();
    }

    /// <summary>An answer of graphics work, worked out as <see cref="OnRenderThread(Action)"/> runs it.</summary>
    private T OnRenderThread<T>(Func<T> work)
    {
        T result = default!;
        // A statement body: as an expression the assignment would pick this overload again.
        OnRenderThread(() => { result = work(); });
        return result;
    }

    /// <summary>Holds the frame to the window's frame rate, as Raylib's own frame end does when drawing in place.</summary>
    private void PaceFrame()
    {
        var now = Stopwatch.GetTimestamp();
        var target = _window.TargetFrameRate;
        if (target > 0)
        {
            var due = _lastFrameEnd + Stopwatch.Frequency / target;
            if (now < due)
            {
                RL.WaitTime((due - now) / (double)Stopwatch.Frequency);
                now = Stopwatch.GetTimestamp();
            }
        }
        _lastFrameEnd = now;
    }

    /// <summary>One step of a frame, on the render thread or in place.</summary>
    private void Execute(Command c)
    {
        switch (c.Kind)
        {
            case CommandKind.Begin:
                _runStart = Stopwatch.GetTimestamp();
                _submitTicks = 0;
                _quads.SubmitTicks = 0;
                _quads.Triangles = 0;
                if (_threaded) FitViewport();
                RL.BeginDrawing();
                RL.ClearBackground(c.Clear);
                break;
            case CommandKind.Batch:
                _run = c.Batch!;
                // Planned where it is written: the frame loop only holds the draws.
                _planner.Clear(_run.Width, _run.Height);
                foreach (ref readonly var box in _run.Boxes.AsSpan(0, _run.Count)) _planner.Add(box.Key, box.XMin, box.YMin, box.XMax, box.YMax);
                foreach (var i in _planner.Order()) Replay(in _run.Held[i]);
                _quads.Flush();
                break;
            case CommandKind.RaylibBatch:
                var start = Stopwatch.GetTimestamp();
                Rlgl.DrawRenderBatchActive();
                _submitTicks += Stopwatch.GetTimestamp() - start;
                break;
            case CommandKind.Flush:
                var flushStart = Stopwatch.GetTimestamp();
                GlFlush.Run();
                _submitTicks += Stopwatch.GetTimestamp() - flushStart;
                break;
            case CommandKind.Scissor:
                RL.BeginScissorMode((int)c.Area.X, (int)c.Area.Y, (int)c.Area.Width, (int)c.Area.Height);
                break;
            case CommandKind.EndScissor:
                RL.EndScissorMode();
                break;
            case CommandKind.UploadPage:
                fixed (byte* pixels = c.Pixels) RL.UpdateTextureRec(_atlasTexture, c.Area, pixels);
                break;
            case CommandKind.Call:
                c.Call!();
                break;
            case CommandKind.Present:
                Present(c.Capture);
                break;
        }
    }

    private void Present(string? capture)
    {
        if (capture is not null)
        {
            // Draws are batched; flush them so the read-back sees the whole frame.
            Rlgl.DrawRenderBatchActive();
            var image = RL.LoadImageFromScreen();
            var dir = Path.GetDirectoryName(Path.GetFullPath(capture));
            if (dir != null) Directory.CreateDirectory(dir);
            RL.ExportImage(image, capture);
            RL.UnloadImage(image);
        }
        var present = Stopwatch.GetTimestamp();
        if (!_threaded) RL.EndDrawing();
        else
        {
            // Raylib's frame end without its pacing and event polling, which stay with the frame loop.
            Rlgl.DrawRenderBatchActive();
            RL.SwapScreenBuffer();
        }
        var end = Stopwatch.GetTimestamp();
        _rendered = new DrawingTimes(
            Stopwatch.GetElapsedTime(_runStart, end),
            TimeSpan.FromTicks((_submitTicks + _quads.SubmitTicks) * TimeSpan.TicksPerSecond / Stopwatch.Frequency),
            Stopwatch.GetElapsedTime(present, end),
            _quads.Triangles);
    }

    /// <summary>
    /// A resize sets the viewport from the window's callbacks, on the frame loop's thread, where no context is current
    /// while the render thread holds it; the render thread sets it again when the size has changed.
    /// </summary>
    private void FitViewport()
    {
        int width = RL.GetRenderWidth(), height = RL.GetRenderHeight();
        if (width == _viewportWidth && height == _viewportHeight) return;
        Rlgl.Viewport(0, 0, width, height);
        _viewportWidth = width;
        _viewportHeight = height;
    }

    /// <summary>Engine rectangle (bottom-left origin) to Raylib rectangle (top-left origin).</summary>
    private Rectangle Flip(Rect r) => new(r.x, _height - r.yMax, r.width, r.height);

    private Vector2 Flip(Vector2 p) => new(p.X, _height - p.Y);

    /// <summary>Submits and flushes the held draws once a run is full, so the next draw starts a new run.</summary>
    private void MakeRoom()
    {
        if (_rec.HeldQuads < DrawsPerRun) return;
        SubmitAll();
        Do(new Command(CommandKind.Flush));
    }

    /// <summary>Whether a box lies wholly off the screen, so its draw can change no pixel (a box with NaN never does).</summary>
    private bool OffScreen(float xMin, float yMin, float xMax, float yMax) => xMax < 0 || yMax < 0 || xMin > _width || yMin > _height;

    private void Hold(in HeldDraw draw, float xMin, float yMin, float xMax, float yMax)
    {
        if (OffScreen(xMin, yMin, xMax, yMax)) return;
        MakeRoom();
        Plan(in draw, xMin, yMin, xMax, yMax, 1);
    }

    /// <summary>Holds a draw in the current run, which has room for it; <paramref name="quads"/> is what it weighs against the run's size.</summary>
    private void Plan(in HeldDraw draw, float xMin, float yMin, float xMax, float yMax, int quads)
    {
        _rec.HeldQuads += quads;
        var i = _rec.Count++;
        if (i == _rec.Held.Length)
        {
            Array.Resize(ref _rec.Held, _rec.Held.Length * 2);
            Array.Resize(ref _rec.Boxes, _rec.Held.Length);
        }
        _rec.Held[i] = draw;
        // Rounded rectangles under the shape shader, and meshes and rounded quads under the plain shader, batch apart:
        // every other draw keeps Raylib's own shader.
        var key = draw.Op switch
        {
            // Raylib's own outlines and circles sample the page's white texels but are drawn through its batch.
            not (DrawOp.Outline or DrawOp.Circle) when OnPage(in draw) => draw.Texture.Id | AtlasShaderBatch,
            DrawOp.RoundedRect when RoundShader is not null => draw.Texture.Id | ShapeShaderBatch,
            DrawOp.Mesh or DrawOp.RoundedQuad or DrawOp.Line or DrawOp.Triangle when MeshShader is not null => draw.Texture.Id | PlainShaderBatch,
            _ => draw.Texture.Id,
        };
        _rec.Boxes[i] = new PlannedBox(key, xMin, yMin, xMax, yMax);
    }

    private void Hold(in HeldDraw draw, Rectangle box) =>
        Hold(draw, MathF.Min(box.X, box.X + box.Width), MathF.Min(box.Y, box.Y + box.Height), MathF.Max(box.X, box.X + box.Width), MathF.Max(box.Y, box.Y + box.Height));

    /// <summary>A shape draw cut from the current shapes texture.</summary>
    private HeldDraw Shape(DrawOp op, Color color)
    {
        var draw = new HeldDraw { Op = op, Tint = color.ToRaylib() };
        if (_shapesAtlas is not null && _shapesOnPage)
        {
            // The labels' glyphs are on the atlas page: its white block keeps their backgrounds in their batch.
            draw.Texture = _atlasTexture;
            draw.Source = PageWhite;
        }
        else if (_shapesAtlas is { White: { } white } atlas)
        {
            draw.Texture = atlas.Font.Texture;
            draw.Source = white;
        }
        else
        {
            draw.Texture = DefaultTexture;
            draw.Source = DefaultWhite;
        }
        return draw;
    }

    /// <summary>Sends the held draws to Raylib, grouped by texture in the planned order.</summary>
    private void Submit()
    {
        if (_rec.Count == 0) return;
        if (_thread is null)
        {
            Execute(new Command(CommandKind.Batch, _rec));
            _rec.Clear(_width, _height);
            return;
        }
        _thread.Post(new Command(CommandKind.Batch, _rec));
        _posted.Add(_rec);
        _rec = _spare.Count > 0 ? _spare.Pop() : new DrawBatch();
        _rec.Clear(_width, _height);
    }

    /// <summary>Submits the held draws and Raylib's own batch, so a texture may be unloaded without a draw still naming it.</summary>
    private void SubmitAll()
    {
        Submit();
        Do(new Command(CommandKind.RaylibBatch));
    }

    private void Replay(in HeldDraw d)
    {
        if (_quads.Available && Write(in d)) return;
        // Raylib's immediate mode from here: the quads written so far go first.
        _quads.Flush();
        switch (d.Op)
        {
            case DrawOp.Rect:
                UseShapes(in d);
                RL.DrawRectangleRec(d.Dest, d.Tint);
                break;
            case DrawOp.RoundedRect:
                UseShapes(in d);
                var shortest = MathF.Min(d.Dest.Width, d.Dest.Height);
                // Enough corner segments that large radii stay smooth.
                RL.DrawRectangleRounded(d.Dest, Math.Clamp(d.Size * 2 / shortest, 0f, 1f), Math.Clamp((int)(d.Size / 3), 6, 90), d.Tint);
                break;
            case DrawOp.Outline:
                UseShapes(in d);
                RL.DrawRectangleLinesEx(d.Dest, d.Size, d.Tint);
                break;
            case DrawOp.Circle:
                UseShapes(in d);
                RL.DrawCircleV(d.A, d.Size, d.Tint);
                break;
            case DrawOp.Triangle:
                UseShapes(in d);
                RL.DrawTriangle(d.A, d.B, d.C, d.Tint);
                break;
            case DrawOp.Line:
                RL.DrawLineEx(d.A, d.B, d.Size, d.Tint);
                break;
            case DrawOp.Texture:
                RL.DrawTexturePro(d.Texture, d.Source, d.Dest, Vector2.Zero, 0, d.Tint);
                break;
            case DrawOp.Quad:
                ReplayQuad(in d);
                break;
            case DrawOp.Glyphs:
                foreach (ref readonly var g in _run.Glyphs.AsSpan(d.First, d.Corners)) RL.DrawTexturePro(d.Texture, g.Source, g.Dest, Vector2.Zero, 0, d.Tint);
                break;
            case DrawOp.Mesh:
                UseShapes(in d);
                for (var i = d.FirstIndex; i < d.FirstIndex + d.Indices; i += 3)
                {
                    Vector2 a = _run.MeshCorners[d.First + _run.MeshIndices[i]], b = _run.MeshCorners[d.First + _run.MeshIndices[i + 1]], c = _run.MeshCorners[d.First + _run.MeshIndices[i + 2]];
                    // Raylib culls what does not wind counter-clockwise on the screen, as FillTriangle orients it.
                    if ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) < 0) RL.DrawTriangle(a, b, c, d.Tint);
                    else RL.DrawTriangle(a, c, b, d.Tint);
                }
                break;
        }
    }

    /// <summary>Writes a quad-shaped draw into the quad writer, with the texture coordinates Raylib would give it; false for other shapes.</summary>
    private bool Write(in HeldDraw d)
    {
        switch (d.Op)
        {
            case DrawOp.Texture:
            case DrawOp.Rect:
                _quads.Use(d.Texture.Id, Pick(in d, default));
                TexCoords(d.Texture, d.Source, out var u0, out var v0, out var u1, out var v1);
                _quads.Add(d.Dest, u0, v0, u1, v1, d.Tint, Forward);
                return true;
            case DrawOp.Quad:
                _quads.Use(d.Texture.Id, Pick(in d, default));
                WriteQuad(in d);
                return true;
            case DrawOp.Glyphs:
                _quads.Use(d.Texture.Id, Pick(in d, default));
                foreach (ref readonly var g in _run.Glyphs.AsSpan(d.First, d.Corners)) _quads.Add(g.Dest, g.U0, g.V0, g.U1, g.V1, d.Tint, Forward);
                return true;
            case DrawOp.Triangle:
                // A quad whose last two corners meet: the mesh-built units stay in the vertex buffer instead of
                // going through Raylib's immediate mode a triangle at a time. Every corner samples the white texels,
                // or under the plain shader none, in the meshes' batch: a health bar is two triangles over a unit.
                _quads.Use(d.Texture.Id, Pick(in d, MeshShader ?? default));
                TexCoords(d.Texture, d.Source, out var tu0, out var tv0, out var tu1, out var tv1);
                float tu = (tu0 + tu1) / 2, tv = (tv0 + tv1) / 2;
                _quads.Add(d.A, d.B, d.C, d.C, tu, tv, tu, tv, d.Tint, Forward);
                return true;
            case DrawOp.Mesh:
                WriteMesh(in d);
                return true;
            case DrawOp.Line when MeshShader is { } lineShader:
                WriteLine(in d, lineShader);
                return true;
            case DrawOp.RoundedQuad when MeshShader is { } plain:
                _quads.Use(d.Texture.Id, Pick(in d, plain));
                float hx = d.Source.X, hy = d.Source.Y, r = d.Source.Width;
                _quads.Add(d.A, d.B, d.C, d.D, -hx, -hy, hx, hy, d.Tint, new Vector3(hx - r, hy - r, -r));
                return true;
            case DrawOp.RoundedRect when RoundShader is { } shader:
                _quads.Use(d.Texture.Id, shader);
                float halfWidth = d.Dest.Width / 2, halfHeight = d.Dest.Height / 2;
                _quads.Add(d.Dest, -halfWidth, -halfHeight, halfWidth, halfHeight, d.Tint, new Vector3(halfWidth - d.Size, halfHeight - d.Size, -d.Size));
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// A thick line as the two triangles Raylib's own line drawing gives it, in the meshes' batch: a line in immediate
    /// mode flushed the quads written before it and cost a draw call of its own. Both triangles wind the way Raylib
    /// keeps, so none is lost to culling there either.
    /// </summary>
    private void WriteLine(in HeldDraw d, Shader plain)
    {
        var delta = d.B - d.A;
        var length = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y);
        if (!(length > 0 && d.Size > 0)) return;
        var scale = d.Size / (2 * length);
        var radius = new Vector2(-scale * delta.Y, scale * delta.X);
        Span<Vector2> strip = [d.A - radius, d.A + radius, d.B - radius, d.B + radius];
        var onPage = OnPage(in d);
        _quads.Use(d.Texture.Id, Pick(in d, plain));
        _quads.AddMesh(strip, LineTriangles, onPage ? _atlas.WhiteU : 0, onPage ? _atlas.WhiteV : 0, d.Tint, Forward);
    }

    /// <summary>The triangles of a four-corner strip in the order Raylib draws them.</summary>
    private static ReadOnlySpan<ushort> LineTriangles => [2, 0, 1, 3, 2, 1];

    /// <summary>A mesh as its corners once each and its triangles as indices; without the plain shader every corner samples the white texels.</summary>
    private void WriteMesh(in HeldDraw d)
    {
        _quads.Use(d.Texture.Id, Pick(in d, MeshShader ?? default));
        TexCoords(d.Texture, d.Source, out var u0, out var v0, out var u1, out var v1);
        float u = (u0 + u1) / 2, v = (v0 + v1) / 2;
        var corners = _run.MeshCorners.AsSpan(d.First, d.Corners);
        var triangles = _run.MeshIndices.AsSpan(d.FirstIndex, d.Indices);
        if (corners.Length <= QuadWriter.MaxMeshVertices)
        {
            _quads.AddMesh(corners, triangles, u, v, d.Tint, Forward);
            return;
        }
        // Too many corners for one write: a triangle at a time.
        Span<Vector2> three = stackalloc Vector2[3];
        ReadOnlySpan<ushort> one = [0, 1, 2];
        for (var i = 0; i < triangles.Length; i += 3)
        {
            three[0] = corners[triangles[i]];
            three[1] = corners[triangles[i + 1]];
            three[2] = corners[triangles[i + 2]];
            _quads.AddMesh(three, one, u, v, d.Tint, Forward);
        }
    }

    /// <summary>
    /// Raylib's texture coordinates for a source rectangle: a negative width or height mirrors the region it spans
    /// from its corner.
    /// </summary>
    private static void TexCoords(GpuTexture texture, Rectangle s, out float u0, out float v0, out float u1, out float v1)
    {
        float w = texture.Width, h = texture.Height;
        (u0, u1) = s.Width >= 0 ? (s.X / w, (s.X + s.Width) / w) : ((s.X - s.Width) / w, s.X / w);
        (v0, v1) = s.Height >= 0 ? (s.Y / h, (s.Y + s.Height) / h) : ((s.Y - s.Height) / h, s.Y / h);
    }

    private void UseShapes(in HeldDraw d)
    {
        if (_shapesSet.Id == d.Texture.Id && _shapesSet.Width == d.Texture.Width && _shapesSet.Height == d.Texture.Height && _shapesSetRect.Equals(d.Source)) return;
        RL.SetShapesTexture(d.Texture, d.Source);
        _shapesSet = d.Texture;
        _shapesSetRect = d.Source;
    }

    public void FillRect(Rect rect, Color color)
    {
        var draw = Shape(DrawOp.Rect, color);
        draw.Dest = Flip(rect);
        Hold(in draw, draw.Dest);
    }

    public void FillRoundedRect(Rect rect, float radius, Color color)
    {
        var shortest = MathF.Min(rect.width, rect.height);
        if (shortest <= 0) return;
        var draw = Shape(DrawOp.RoundedRect, color);
        draw.Dest = Flip(rect);
        draw.Size = Math.Clamp(radius, 0f, shortest / 2);
        if (draw.Size <= 0) draw.Op = DrawOp.Rect;
        else if (RoundShader is not null)
        {
            // The shape shader samples nothing; one texture for all keeps every rounded rectangle in one batch.
            draw.Texture = DefaultTexture;
            draw.Source = DefaultWhite;
        }
        Hold(in draw, draw.Dest);
    }

    public void DrawRectOutline(Rect rect, float thickness, Color color)
    {
        var draw = Shape(DrawOp.Outline, color);
        draw.Dest = Flip(rect);
        draw.Size = thickness;
        Hold(in draw, draw.Dest);
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        var r0 = MathF.Abs(radius);
        if (MeshShader is not null)
        {
            // A circle is a rounded square whose corners meet: one quad in the meshes' batch instead of a fan of 36
            // triangles through Raylib's immediate mode, which also flushed the quads written before it.
            if (r0 > 0) FillRoundedQuad(center - new Vector2(r0), center + new Vector2(-r0, r0), center + new Vector2(r0), center + new Vector2(r0, -r0), r0, r0, r0, color);
            return;
        }
        var draw = Shape(DrawOp.Circle, color);
        draw.A = Flip(center);
        draw.Size = radius;
        var r = MathF.Abs(radius);
        Hold(in draw, draw.A.X - r, draw.A.Y - r, draw.A.X + r, draw.A.Y + r);
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // Raylib wants counter-clockwise order as seen on screen: a negative cross product in its y-down space.
        var fa = Flip(a);
        var fb = Flip(b);
        var fc = Flip(c);
        var cross = (fb.X - fa.X) * (fc.Y - fa.Y) - (fb.Y - fa.Y) * (fc.X - fa.X);
        var draw = Shape(DrawOp.Triangle, color);
        UseWhite(ref draw, onPage: PageShader is not null);
        draw.A = fa;
        (draw.B, draw.C) = cross < 0 ? (fb, fc) : (fc, fb);
        var min = Vector2.Min(fa, Vector2.Min(fb, fc));
        var max = Vector2.Max(fa, Vector2.Max(fb, fc));
        Hold(in draw, min.X, min.Y, max.X, max.Y);
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        // Raylib draws thick lines as plain triangles from its default texture, not from the shapes texture.
        var draw = new HeldDraw { Op = DrawOp.Line, Texture = PageShader is not null ? AtlasTexture : DefaultTexture, A = Flip(from), B = Flip(to), Size = thickness, Tint = color.ToRaylib() };
        var half = MathF.Abs(thickness) / 2;
        var min = Vector2.Min(draw.A, draw.B);
        var max = Vector2.Max(draw.A, draw.B);
        Hold(in draw, min.X - half, min.Y - half, max.X + half, max.Y + half);
    }

    public void FillMesh(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<ushort> triangles, Color color)
    {
        var count = triangles.Length / 3 * 3;
        if (count == 0) return;
        triangles = triangles[..count];
        var highest = 0;
        foreach (var t in triangles) highest = Math.Max(highest, t);
        if (highest >= vertices.Length) throw new ArgumentOutOfRangeException(nameof(triangles), $"a triangle names corner {highest} of a mesh of {vertices.Length}");
        // One held draw for the whole mesh, boxed by all its corners: a unit of a few meshes costs the planner a few
        // entries, not one a triangle, and shared corners are written once. The quad writer draws without culling, so
        // the triangles go as they come, whichever way they wind.
        MakeRoom();
        if (_rec.MeshCornerCount + vertices.Length > _rec.MeshCorners.Length) Array.Resize(ref _rec.MeshCorners, Math.Max(_rec.MeshCornerCount + vertices.Length, _rec.MeshCorners.Length * 2));
        if (_rec.MeshIndexCount + count > _rec.MeshIndices.Length) Array.Resize(ref _rec.MeshIndices, Math.Max(_rec.MeshIndexCount + count, _rec.MeshIndices.Length * 2));
        var corners = _rec.MeshCorners.AsSpan(_rec.MeshCornerCount, vertices.Length);
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        float height = _height;
        for (var i = 0; i < corners.Length; i++)
        {
            var corner = new Vector2(vertices[i].X, height - vertices[i].Y);
            corners[i] = corner;
            min = Vector2.Min(min, corner);
            max = Vector2.Max(max, corner);
        }
        // Units beyond the screen's edges cost neither the planner nor the rasteriser.
        if (OffScreen(min.X, min.Y, max.X, max.Y)) return;
        triangles.CopyTo(_rec.MeshIndices.AsSpan(_rec.MeshIndexCount, count));
        var draw = Shape(DrawOp.Mesh, color);
        // A unit's meshes go on the page, in the batch of the sprites, bars and numbers over it; large ones (the map's)
        // stay under the plain shader, all in one batch of their own.
        UseWhite(ref draw, onPage: PageShader is not null && (max.X - min.X) * (max.Y - min.Y) <= LargestPageMesh);
        draw.First = _rec.MeshCornerCount;
        draw.Corners = vertices.Length;
        draw.FirstIndex = _rec.MeshIndexCount;
        draw.Indices = count;
        _rec.MeshCornerCount += vertices.Length;
        _rec.MeshIndexCount += count;
        Hold(in draw, min.X, min.Y, max.X, max.Y);
    }

    public bool FillsRoundedQuads => MeshShader is not null;

    public void FillRoundedQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float halfWidth, float halfHeight, float radius, Color color)
    {
        if (MeshShader is null) throw new NotSupportedException("rounded quads need the plain shader, which did not load");
        if (!(halfWidth > 0 && halfHeight > 0)) return;
        var draw = new HeldDraw
        {
            Op = DrawOp.RoundedQuad,
            Texture = PageShader is not null ? AtlasTexture : DefaultTexture,
            Source = new Rectangle(halfWidth, halfHeight, Math.Clamp(radius, 0f, MathF.Min(halfWidth, halfHeight)), 0),
            A = Flip(a),
            B = Flip(b),
            C = Flip(c),
            D = Flip(d),
            Tint = color.ToRaylib(),
        };
        var min = Vector2.Min(Vector2.Min(draw.A, draw.B), Vector2.Min(draw.C, draw.D));
        var max = Vector2.Max(Vector2.Max(draw.A, draw.B), Vector2.Max(draw.C, draw.D));
        Hold(in draw, min.X, min.Y, max.X, max.Y);
    }

    public void DrawTexture(Texture2D texture, Rect source, Rect dest, Color tint)
    {
        // The interface's images keep their own textures: placed on the atlas page, a scaled icon's filtering rounds
        // differently in a few texels, and a canvas batches by texture well enough without it.
        var draw = new HeldDraw
        {
            Op = DrawOp.Texture,
            Texture = Upload(texture),
            Source = new Rectangle(source.x, source.y, source.width, source.height),
            Dest = Flip(dest),
            Tint = tint.ToRaylib(),
        };
        Hold(in draw, draw.Dest);
    }

    /// <summary>The atlas page on the graphics side, made on first use.</summary>
    private GpuTexture AtlasTexture
    {
        get
        {
            if (_atlasTexture.Id != 0) return _atlasTexture;
            fixed (byte* pixels = _atlas.Pixels)
            {
                var image = new Image { Data = pixels, Width = _atlas.Size, Height = _atlas.Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                _atlasTexture = RL.LoadTextureFromImage(image);
            }
            RL.SetTextureFilter(_atlasTexture, TextureFilter.Bilinear);
            RL.SetTextureWrap(_atlasTexture, TextureWrap.Clamp);
            return _atlasTexture;
        }
    }

    /// <summary>
    /// Puts a small image on the atlas page (uploading what changed) and answers where; false for an image that keeps a
    /// texture of its own: too large, no room left, or no vertex buffer to draw the atlas through.
    /// </summary>
    private bool Place(Texture2D texture, out int x, out int y)
    {
        x = y = 0;
        if (!_quads.Available) return false;
        // The page exists before its first upload.
        _ = AtlasTexture;
        // A changed image is written over its old texels, which held draws may still be waiting to read.
        if (_atlas.Holds(texture, out var current) && !current) SubmitAll();
        if (!_atlas.TryPlace(texture, out x, out y, out var changed)) return false;
        Upload(changed);
        return true;
    }

    /// <summary>
    /// Puts a glyph atlas's texels on the atlas page, read back from its texture once for each time it is generated,
    /// so labels and floating numbers join the sprites' and meshes' batch; false for an atlas too large for the page.
    /// </summary>
    private bool PlaceGlyphs(GlyphAtlas atlas, out int x, out int y)
    {
        x = y = 0;
        if (!_quads.Available) return false;
        var texture = atlas.Font.Texture;
        if (texture.Id == 0 || texture.Width > AtlasGlyphsLargest || texture.Height > AtlasGlyphsLargest) return false;
        // A generated atlas is a new texture: its id tells a generation from the last.
        var version = (int)texture.Id;
        if (_atlas.TryFind(atlas, version, out x, out y)) return true;
        // The page exists before its first upload.
        _ = AtlasTexture;
        // The old glyphs' texels may be written over, which held draws may still be waiting to read.
        SubmitAll();
        var image = ReadBack(texture);
        try
        {
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            if (!_atlas.TryPlace(atlas, version, image.Width, image.Height, pixels, out x, out y, out var changed)) return false;
            Upload(changed);
            return true;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>A texture's pixels read back, on the thread that holds the context.</summary>
    private Image ReadBack(GpuTexture texture) => OnRenderThread(() => RL.LoadImageFromTexture(texture));

    /// <summary>
    /// Sends a changed rectangle of the atlas page to its texture. A render thread is given a copy of its own: the page
    /// may change again before the upload runs.
    /// </summary>
    private void Upload((int X, int Y, int Width, int Height) changed)
    {
        if (changed.Width <= 0) return;
        var bytes = changed.Width * changed.Height * 4;
        byte[] pixels;
        if (_thread is not null) pixels = new byte[bytes];
        else
        {
            if (_atlasUpload.Length < bytes) _atlasUpload = new byte[bytes];
            pixels = _atlasUpload;
        }
        _atlas.CopyRect(changed, pixels);
        Do(new Command(CommandKind.UploadPage, Area: new Rectangle(changed.X, changed.Y, changed.Width, changed.Height), Pixels: pixels));
    }

    private GpuTexture Upload(Texture2D texture)
    {
        GpuTexture? stale = null;
        if (_textures.TryGetValue(texture, out var cached))
        {
            if (cached.Version == texture.Version) return cached.Texture;
            SubmitAll();
            stale = cached.Texture;
        }
        var made = MakeTexture(texture, stale);
        _textures[texture] = (made, texture.Version);
        return made;
    }

    /// <summary>An image's texture, made after the one it replaces is unloaded, on the thread that holds the context.</summary>
    private GpuTexture MakeTexture(Texture2D texture, GpuTexture? stale) => OnRenderThread(() =>
    {
        if (stale is { } old) RL.UnloadTexture(old);
        return LoadTexture(texture);
    });

    private static GpuTexture LoadTexture(Texture2D texture)
    {
        GpuTexture made;
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image { Data = pixels, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            made = RL.LoadTextureFromImage(image);
        }
        RL.SetTextureFilter(made, TextureFilter.Bilinear);
        // Sprites are drawn whole: filtering at an edge must not blend in the opposite edge's texels.
        RL.SetTextureWrap(made, TextureWrap.Clamp);
        return made;
    }

    public void DrawTextureQuad(Texture2D texture, Rect source, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight, Vector2 topLeft, Color tint)
    {
        var placed = Place(texture, out var x, out var y);
        float across = placed ? AtlasSize : texture.width, down = placed ? AtlasSize : texture.height;
        var draw = new HeldDraw
        {
            Op = DrawOp.Quad,
            Texture = placed ? _atlasTexture : Upload(texture),
            Source = new Rectangle((x + source.xMin) / across, (y + source.yMin) / down, (x + source.xMax) / across, (y + source.yMax) / down),
            A = Flip(topLeft),
            B = Flip(bottomLeft),
            C = Flip(bottomRight),
            D = Flip(topRight),
            Tint = tint.ToRaylib(),
        };
        var min = Vector2.Min(Vector2.Min(draw.A, draw.B), Vector2.Min(draw.C, draw.D));
        var max = Vector2.Max(Vector2.Max(draw.A, draw.B), Vector2.Max(draw.C, draw.D));
        Hold(in draw, min.X, min.Y, max.X, max.Y);
    }

    /// <summary>Raylib culls clockwise quads; a mirrored sprite arrives clockwise, so it is walked the other way round.</summary>
    private static bool Mirrored(in HeldDraw d) => (d.B.X - d.A.X) * (d.C.Y - d.A.Y) - (d.B.Y - d.A.Y) * (d.C.X - d.A.X) > 0;

    private void WriteQuad(in HeldDraw d)
    {
        float u0 = d.Source.X, v0 = d.Source.Y, u1 = d.Source.Width, v1 = d.Source.Height;
        if (Mirrored(in d)) _quads.Add(d.D, d.C, d.B, d.A, u1, v0, u0, v1, d.Tint, Forward);
        else _quads.Add(d.A, d.B, d.C, d.D, u0, v0, u1, v1, d.Tint, Forward);
    }

    private static void ReplayQuad(in HeldDraw d)
    {
        float u0 = d.Source.X, v0 = d.Source.Y, u1 = d.Source.Width, v1 = d.Source.Height;
        Vector2 tl = d.A, bl = d.B, br = d.C, tr = d.D;
        Rlgl.SetTexture(d.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(d.Tint.R, d.Tint.G, d.Tint.B, d.Tint.A);
        Rlgl.Normal3f(0, 0, 1);
        if (Mirrored(in d))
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
        var count = glyphs.Count;
        for (var f = 0; f < font.Faces.Count; f++)
        {
            var face = font.Faces[f];
            var raster = face.RasterHeight(fontSize);
            GlyphAtlas? atlas = null;
            var grown = false;
            // By index: a foreach over the interface would box its enumerator for every run.
            for (var i = 0; i < count; i++)
            {
                var g = glyphs[i];
                if (g.Face != f) continue;
                atlas ??= AtlasFor(face, raster);
                grown |= atlas.Want(g.Codepoint);
            }
            if (atlas is null) continue;
            if (grown)
            {
                // Draws held or batched so far may still name the texture about to be replaced.
                SubmitAll();
                Regenerate(atlas, face, raster);
            }
            var onPage = PlaceGlyphs(atlas, out var pageX, out var pageY);
            _shapesAtlas = atlas.White is null ? null : atlas;
            _shapesOnPage = onPage;
            // Room first: making it submits the held runs, glyphs included.
            MakeRoom();
            if (_rec.GlyphCount + count > _rec.Glyphs.Length) Array.Resize(ref _rec.Glyphs, Math.Max(_rec.GlyphCount + count, _rec.Glyphs.Length * 2));
            var scale = raster / atlas.Font.BaseSize;
            float height = _height;
            var first = _rec.GlyphCount;
            float xMin = float.PositiveInfinity, yMin = float.PositiveInfinity, xMax = float.NegativeInfinity, yMax = float.NegativeInfinity;
            for (var i = 0; i < count; i++)
            {
                var g = glyphs[i];
                if (g.Face != f) continue;
                ref readonly var placed = ref atlas.Glyph(g.Codepoint);
                if (placed.Blank) continue;
                // The placement Raylib's own text drawing gives a glyph at this pen position and size.
                var dest = new Rectangle(g.X + placed.OffsetX * scale, height - g.Top + placed.OffsetY * scale, placed.Source.Width * scale, placed.Source.Height * scale);
                float x1 = dest.X + dest.Width, y1 = dest.Y + dest.Height;
                if (OffScreen(dest.X, dest.Y, x1, y1)) continue;
                if (onPage)
                {
                    var source = placed.Source;
                    source.X += pageX;
                    source.Y += pageY;
                    _rec.Glyphs[_rec.GlyphCount++] = new HeldGlyph
                    {
                        Source = source,
                        Dest = dest,
                        U0 = source.X / AtlasSize,
                        V0 = source.Y / AtlasSize,
                        U1 = (source.X + source.Width) / AtlasSize,
                        V1 = (source.Y + source.Height) / AtlasSize,
                    };
                }
                else _rec.Glyphs[_rec.GlyphCount++] = new HeldGlyph { Source = placed.Source, Dest = dest, U0 = placed.U0, V0 = placed.V0, U1 = placed.U1, V1 = placed.V1 };
                xMin = MathF.Min(xMin, dest.X);
                yMin = MathF.Min(yMin, dest.Y);
                xMax = MathF.Max(xMax, x1);
                yMax = MathF.Max(yMax, y1);
            }
            var held = _rec.GlyphCount - first;
            if (held == 0) continue;
            // The whole run moves as one draw, boxed by all its glyphs: in its own order, past only what overlaps none.
            var draw = new HeldDraw { Op = DrawOp.Glyphs, Texture = onPage ? _atlasTexture : atlas.Font.Texture, First = first, Corners = held, Tint = tint };
            Plan(in draw, xMin, yMin, xMax, yMax, held);
        }
    }

    /// <summary>The glyph atlas of a face at a size; one not made yet is made on the thread that holds the context.</summary>
    private GlyphAtlas AtlasFor(FontFace face, float raster) =>
        _thread is null || _atlases.Holds(face, raster) ? _atlases.Get(face, raster) : MakeAtlas(face, raster);

    // Apart from AtlasFor: a captured parameter would cost every call a closure.
    private GlyphAtlas MakeAtlas(FontFace face, float raster) => OnRenderThread(() => _atlases.Get(face, raster));

    private void Regenerate(GlyphAtlas atlas, FontFace face, float raster) => OnRenderThread(() => _atlases.Regenerate(atlas, face, raster));

    public void PushClip(Rect rect)
    {
        Submit();
        var clip = _clips.Count > 0 ? _clips.Peek().Intersect(rect) : rect;
        if (_clips.Count > 0) Do(new Command(CommandKind.EndScissor));
        _clips.Push(clip);
        ApplyScissor(clip);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        Submit();
        _clips.Pop();
        Do(new Command(CommandKind.EndScissor));
        if (_clips.Count > 0) ApplyScissor(_clips.Peek());
    }

    private void ApplyScissor(Rect clip)
    {
        var r = Flip(clip);
        Do(new Command(CommandKind.Scissor, Area: new Rectangle(MathF.Floor(r.X), MathF.Floor(r.Y), MathF.Ceiling(r.Width), MathF.Ceiling(r.Height))));
    }

    /// <summary>Frees the graphics side on the thread that holds the context; a render thread then hands the context back.</summary>
    public void Dispose()
    {
        _rec.Clear(_width, _height);
        _shapesAtlas = null;
        if (_thread is { } thread)
        {
            _thread = null;
            thread.Post(new Command(CommandKind.Call, Call: ReleaseGraphics));
            thread.Dispose();
            return;
        }
        ReleaseGraphics();
    }

    private void ReleaseGraphics()
    {
        RL.SetShapesTexture(DefaultTexture, DefaultWhite);
        foreach (var (texture, _) in _textures.Values) RL.UnloadTexture(texture);
        _textures.Clear();
        _atlases.Dispose();
        _quads.Dispose();
        _shapeShader.Dispose();
        _plainShader.Dispose();
        _atlasShader.Dispose();
        if (_atlasTexture.Id != 0) RL.UnloadTexture(_atlasTexture);
        _atlasTexture = default;
    }
}

/// <summary>
/// One frame's drawing, from the frame's start to the picture shown. <see cref="Submitting"/> is the time inside the
/// graphics library's draw and flush calls, where a software renderer transforms and sets up the triangles on the
/// calling thread; <see cref="Presenting"/> is the end of the frame, which waits for its rasterising threads and shows
/// the picture. The rest of <see cref="Total"/> is the engine's own work: the draws walked, held, planned and written.
/// </summary>
/// <param name="Triangles">Triangles sent through the vertex buffer (Raylib's own immediate-mode draws are not counted).</param>
/// <remarks>
/// On a render thread the frame loop only walks and holds the draws, then waits for the render thread to have shown
/// the frame before: <see cref="Total"/> and <see cref="Waiting"/> are the frame loop's, while <see cref="Submitting"/>,
/// <see cref="Presenting"/>, <see cref="Triangles"/> and <see cref="RenderThread"/> are those of the last frame the render
/// thread showed.
/// </remarks>
public readonly record struct DrawingTimes(TimeSpan Total, TimeSpan Submitting, TimeSpan Presenting, int Triangles)
{
    /// <summary>The frame loop's wait for the render thread; zero when drawing in place.</summary>
    public TimeSpan Waiting { get; init; }

    /// <summary>The render thread's time on its last frame, from its start to the picture shown; zero when drawing in place.</summary>
    public TimeSpan RenderThread { get; init; }

    public bool OnRenderThread => RenderThread > TimeSpan.Zero;

    /// <summary>The frame loop's own drawing work: the draws walked and held, and in place also planned and written.</summary>
    public TimeSpan Recording => OnRenderThread ? Total - Waiting : Total - Submitting - Presenting;

    /// <summary>The render thread's planning and writing of the held draws; zero when drawing in place.</summary>
    public TimeSpan Writing => OnRenderThread ? RenderThread - Submitting - Presenting : TimeSpan.Zero;
}
