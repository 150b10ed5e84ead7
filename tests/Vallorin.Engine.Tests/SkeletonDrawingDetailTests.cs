/*
 * Checks the geometry that skeleton attachments give a renderer and where it lands on screen. Two
 * theories ask a circle and a rounded rectangle for a mesh at a given pixel scale, then recompute
 * the chord error to judge the segment count. A third compares the composed affine map with the
 * full path through bone, unit matrix and camera. The last runs one engine frame with QuadRecorder
 * as the renderer and reads back which shapes came as quads and which as meshes.
 */
using System.Numerics;
using Vallorin.Engine.Backends;
using Vallorin.Engine.Fonts;
using Vallorin.Engine.Headless;

namespace Vallorin.Engine.Tests;

using Vallorin.Engine.Skeleton;

/// <summary>
/// How skeletons reach the screen cheaply without changing what is seen: curves with fewer corners where they are
/// small, the one affine map of an orthographic camera, and curved parts handed whole to a renderer that draws them.
/// </summary>
public class SkeletonDrawingDetailTests
{
    /// <summary>
    /// In pixels: how far a chord may fall inside the true curve. It is read from the attachment
    /// class, so the expectations follow that constant.
    /// </summary>
    private const float Tolerance = ShapeAttachment.ChordTolerance;

    [Theory]
    [InlineData(15f, 0.01f)]
    [InlineData(15f, 0.3f)]
    [InlineData(9f, 0.3f)]
    [InlineData(15f, 1f)]
    [InlineData(15f, 50f)]
    public void ACircleKeepsTheFewestSegmentsWhoseChordsStayWithinTheTolerance(float radius, float pixelsPerUnit)
    {
        var circle = new CircleAttachment("head", new Vector2(3, 14), radius);
        circle.MeshFor(pixelsPerUnit, out var vertices, out var triangles);
        var n = vertices.Length;
        // An outline of n points without a centre point splits into n − 2 triangles, so 6 vertices
        // need 12 indices.
        Assert.Equal((n - 2) * 3, triangles.Length);
        Assert.All(vertices, v => Assert.Equal(radius, Vector2.Distance(v, circle.Center), 3));
        // A chord is furthest from its arc at the middle, by r(1 − cos(π/n)): radius 15 at 1 pixel
        // a unit with 6 segments gives about 2.01 pixels.
        float Sag(int segments) => radius * pixelsPerUnit * (1 - MathF.Cos(MathF.PI / segments));
        // The full mesh is exempt, as its segment count is the ceiling however large the circle
        // appears. The small slack absorbs float rounding.
        if (n < circle.Segments) Assert.True(Sag(n) <= Tolerance + 1e-4f, $"{n} segments fall {Sag(n)} px inside");
        // None fewer would do, unless the least is reached.
        if (n > 6) Assert.True(Sag(n - 1) > Tolerance, $"{n - 1} segments would have done");
        // Where even the full mesh is too coarse, the attachment's own array must come back, not
        // an equal copy.
        if (Sag(circle.Segments) > Tolerance) Assert.Same(circle.Vertices, vertices);
        // Asking again at the same scale must give the same array instance, so a steady size costs
        // no new mesh.
        circle.MeshFor(pixelsPerUnit, out var again, out _);
        Assert.Same(vertices, again);
    }

    [Theory]
    [InlineData(5f, 0.3f)]
    [InlineData(9f, 0.3f)]
    [InlineData(9f, 3f)]
    [InlineData(0f, 0.3f)]
    public void ARoundedRectangleKeepsTheFewestCornerSegmentsWithinTheTolerance(float cornerRadius, float pixelsPerUnit)
    {
        var rect = new RoundedRectAttachment("body", new Vector2(0, 28), 34, 60, cornerRadius, rotation: 30);
        rect.MeshFor(pixelsPerUnit, out var vertices, out var triangles);
        Assert.Equal((vertices.Length - 2) * 3, triangles.Length);
        if (cornerRadius == 0)
        {
            // Square corners have no arc to simplify, so the full mesh is expected and the segment
            // arithmetic below does not apply.
            Assert.Same(rect.Vertices, vertices);
            return;
        }
        // Each of the four corners has one vertex more than it has segments, since both ends of
        // its arc count: 28 vertices mean 6 segments a corner.
        var steps = vertices.Length / 4 - 1;
        // A corner is a quarter circle, so each of s segments spans π/(2s), and the sag uses half
        // that angle.
        float Sag(int s) => cornerRadius * pixelsPerUnit * (1 - MathF.Cos(MathF.PI / (4 * s)));
        // Six segments a corner is the ceiling, where the error may exceed the tolerance.
        Assert.True(steps == 6 || Sag(steps) <= Tolerance + 1e-4f);
        // One segment is the floor; testing for it first also keeps Sag from dividing by zero.
        Assert.True(steps == 1 || Sag(steps - 1) > Tolerance, $"{steps - 1} segments a corner would have done");
        // Every corner lies on the outline: on a corner's arc, or at the ends of the straight sides.
        var (sin, cos) = MathF.SinCos(-30 * MathF.PI / 180);
        foreach (var v in vertices)
        {
            var p = v - rect.Center;
            var local = new Vector2(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos);
            // Measured from the inner rectangle that joins the corner centres: for radius 5 it
            // reaches (12, 25), so the side's end (17, 25) leaves (5, 0), whose length is the
            // radius.
            var q = Vector2.Abs(local) - new Vector2(17 - cornerRadius, 30 - cornerRadius);
            Assert.Equal(cornerRadius, Vector2.Max(q, Vector2.Zero).Length(), 3);
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void TheAffineMapGivesTheScreenPointsOfTheFullProjection(float facing)
    {
        using var host = new HeadlessHost(1280, 720);
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = new Vector3(37, 4.5f, -20);
        var camera = go.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 12;
        var unit = new GameObject("unit");
        unit.transform.position = new Vector3(40.3f, 1.2f, 3);
        // The mirror, the turns and the uneven scales are combined so that a factor dropped or
        // applied in the wrong order moves the points.
        unit.transform.localScale = new Vector3(facing * 1.3f, 0.9f, 1);
        unit.transform.localEulerAngles = new Vector3(0, 0, 12);
        var rig = new RigBuilder("arm");
        rig.Bone("root", null, 10, 5, rotation: 20);
        rig.Bone("arm", "root", 30, -8, rotation: -65);
        var skeleton = new Skeleton(rig.Build());
        skeleton.ScaleX = -1;
        var bone = skeleton.FindBone("arm")!;
        bone.ScaleX = 1.4f;
        bone.ScaleY = 0.7f;
        // Must follow the flip and scale changes, so that the map and LocalToWorld both work from
        // the final pose.
        skeleton.UpdateWorldTransform();
        var view = new CameraView(camera);
        var m = unit.transform.localToWorldMatrix;
        const float scale = 0.01f;

        // Composed from the outside in: unit to screen, rig units to world units, then the bone,
        // so it takes points in the bone's own space.
        var map = SkeletonRenderer.ScreenMap.Of(view, m).Scaled(scale).Through(bone);
        Vector2[] points = [new(0, 0), new(-13, 40), new(86, -5), new(0.5f, 0.25f)];
        var screen = new Vector2[points.Length];
        Assert.True(map.Project(view, points, screen));
        for (var i = 0; i < points.Length; i++)
        {
            var exact = view.WorldToScreenPoint(Vector3.Transform(new Vector3(bone.LocalToWorld(points[i]) * scale, 0), m));
            Assert.Equal(exact.X, screen[i].X, 3);
            Assert.Equal(exact.Y, screen[i].Y, 3);
        }
        // The scale a level of detail is chosen from: the longer screen axis of a bone unit.
        var along = view.WorldToScreenPoint(Vector3.Transform(new Vector3(bone.LocalToWorld(Vector2.UnitX) * scale, 0), m))
            - view.WorldToScreenPoint(Vector3.Transform(new Vector3(bone.LocalToWorld(Vector2.Zero) * scale, 0), m));
        // Subtracting two projected points cancels the translation and leaves the bone's x axis in
        // pixels. The y axis may be the longer one, so this is only a lower bound.
        Assert.True(map.PixelsPerUnit >= new Vector2(along.X, along.Y).Length() - 1e-4f);
    }

    [Fact]
    public void ARendererThatDrawsRoundedQuadsGetsCurvesWholeAndPolygonsAsMeshes()
    {
        using var host = new HeadlessHost(1280, 720);
        var quads = new QuadRecorder();
        // Keeps the headless backend and swaps only its renderer, so the frame's drawing calls
        // reach the recorder.
        using var engine = new Engine(host.Engine.Backend with { Renderer = quads }, new EngineOptions { DataFolder = null });
        using (engine.MakeCurrent())
        {
            var go = new GameObject("Main Camera") { tag = "MainCamera" };
            go.transform.position = new Vector3(0, 0, -10);
            var camera = go.AddComponent<Camera>();
            camera.orthographic = true;
            // Half the view's height: 720 pixels over 7.2 units is 100 pixels a unit, which makes
            // one rig unit exactly one pixel.
            camera.orthographicSize = 3.6f;
            var rig = new RigBuilder("figure");
            rig.Bone("root", null, 0, 0, rotation: 90);
            rig.Slot("head", "root", new CircleAttachment("head", new Vector2(0, 20), 15));
            rig.Slot("body", "root", new RoundedRectAttachment("body", new Vector2(10, 0), 40, 60, 9, rotation: 90));
            rig.Slot("badge", "root", new PolygonAttachment("badge", [new(-12, 40), new(12, 40), new(0, 16)]));
            var unit = new GameObject("unit");
            unit.transform.position = new Vector3(1, 0, 0);
            unit.transform.localScale = new Vector3(-1, 1, 1);
            var skeleton = unit.AddComponent<SkeletonComponent>();
            skeleton.Initialize(rig.Build());
        }
        engine.RunFrame();

        // 100 pixels a world unit, the camera's centre at (640, 360); the rig at 0.01 world units a rig unit.
        Assert.Equal(1, quads.Meshes);
        Assert.Equal(2, quads.Quads.Count);
        // Quads arrive in slot order, head before body. A and C are opposite corners, so their
        // midpoint is the centre.
        var head = quads.Quads[0];
        Assert.Equal((15f, 15f, 15f), (head.HalfWidth, head.HalfHeight, head.Radius));
        // The root's quarter turn takes the head's centre (0, 20) to (−20, 0), and the mirror to (20, 0).
        AssertNear(new Vector2(760, 360), (head.A + head.C) / 2);
        var body = quads.Quads[1];
        Assert.Equal((20f, 30f, 9f), (body.HalfWidth, body.HalfHeight, body.Radius));
        // Its corner (−20, −30) turns by the attachment's quarter turn to (30, −20) from its centre (10, 0), then by the
        // root's to (20, 40), and is mirrored.
        AssertNear(new Vector2(720, 400), body.A);
        // The quad is the whole rectangle: its sides are the rectangle's, in pixels.
        Assert.Equal(40, Vector2.Distance(body.A, body.D), 2);
        // A to B runs along the height and A to D along the width, which fixes the corner order
        // the renderer receives.
        Assert.Equal(60, Vector2.Distance(body.A, body.B), 2);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
    }

    /// <summary>Keeps the rounded quads it is given and counts meshes; draws nothing.</summary>
    private sealed class QuadRecorder : IRenderer
    {
        public readonly List<(Vector2 A, Vector2 B, Vector2 C, Vector2 D, float HalfWidth, float HalfHeight, float Radius)> Quads = [];
        public int Meshes;

        /// <summary>
        /// This answer is what the test turns on: curves should then arrive through FillRoundedQuad
        /// and only the polygon through FillMesh.
        /// </summary>
        public bool FillsRoundedQuads => true;

        public void FillRoundedQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float halfWidth, float halfHeight, float radius, Color color) =>
            Quads.Add((a, b, c, d, halfWidth, halfHeight, radius));

        public void FillMesh(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<ushort> triangles, Color color) => Meshes++;

        /// <summary>
        /// Starts each frame from nothing, so the counts belong to the latest frame. EndFrame
        /// leaves them in place for the test to read after RunFrame.
        /// </summary>
        public void BeginFrame(Color clear)
        {
            Quads.Clear();
            Meshes = 0;
        }

        public void EndFrame() { }
        public void FillRect(Rect rect, Color color) { }
        public void FillRoundedRect(Rect rect, float radius, Color color) { }
        public void DrawRectOutline(Rect rect, float thickness, Color color) { }
        public void FillCircle(Vector2 center, float radius, Color color) { }
        public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) { }
        public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) { }
        public void DrawTexture(Texture2D texture, Rect source, Rect dest, Color tint) { }
        public void DrawTextureQuad(Texture2D texture, Rect source, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight, Vector2 topLeft, Color tint) { }
        public void DrawGlyphs(Font font, float fontSize, IReadOnlyList<PositionedGlyph> glyphs, Color color) { }
        public void PushClip(Rect rect) { }
        public void PopClip() { }
    }
}
