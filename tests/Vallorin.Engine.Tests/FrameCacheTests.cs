/*
 * Guards values kept between frames against going stale: world matrices and their inverses, UI
 * rectangles, text layouts and callback lists. The pose, rectangle and text tests share one path:
 * build objects on a headless host, read or draw once so that a value is kept, change an input,
 * then read or draw again. The first read matters, since a value that was never kept cannot be
 * stale. Matrices are compared with Recomputed, which multiplies local matrices up the parent
 * chain, and text is checked through the draw command in the renderer's last frame. The last tests
 * count callbacks and ray casts per frame.
 */
using System.Numerics;
using Vallorin.Engine.EventSystems;
using Vallorin.Engine.Headless;
using Vallorin.Engine.UI;

namespace Vallorin.Engine.Tests;

/// <summary>What the frame loop keeps between frames (world matrices, text layouts, callback lists) follows every change.</summary>
public class FrameCacheTests
{
    public static TheoryData<string> PoseChanges => ["parent moved", "parent scaled", "parent turned", "grandparent moved", "reparented", "reparented keeping world"];

    [Theory]
    [MemberData(nameof(PoseChanges))]
    public void WorldPoseFollowsAChangeAboveAPoseAlreadyRead(string change)
    {
        using var host = new HeadlessHost(800, 600);
        var grand = new GameObject("Grand").transform;
        var parent = new GameObject("Parent").transform;
        var other = new GameObject("Other").transform;
        parent.SetParent(grand, false);
        parent.localPosition = new Vector3(1, 2, 3);
        other.localPosition = new Vector3(-5, 0, 0);
        var child = new GameObject("Child").transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(1, 0, 0);
        // Read while the child stands at (1, 2, 3) + (1, 0, 0) = (2, 2, 3), the pose a missed
        // update would still report after the change.
        _ = child.position;
        _ = child.localToWorldMatrix;

        // The cases lead to different places: the parent moved to (10, 0, 0) puts the child at
        // (11, 0, 0), the doubled scale at (3, 2, 3), the moved grandparent at (2, 102, 3), and
        // hanging from Other without keeping the world pose at (-4, 0, 0).
        switch (change)
        {
            case "parent moved": parent.localPosition = new Vector3(10, 0, 0); break;
            case "parent scaled": parent.localScale = new Vector3(2, 2, 2); break;
            case "parent turned": parent.localEulerAngles = new Vector3(0, 0, 90); break;
            case "grandparent moved": grand.position = new Vector3(0, 100, 0); break;
            case "reparented": child.SetParent(other, false); break;
            case "reparented keeping world": child.SetParent(other, true); break;
        }

        var expected = Recomputed(child).Translation;
        Assert.Equal(expected.X, child.position.X, 4);
        Assert.Equal(expected.Y, child.position.Y, 4);
        Assert.Equal(expected.Z, child.position.Z, 4);
        // Recomputed trusts whatever local position SetParent wrote, so it would agree with a
        // wrong one too. The fixed value proves that the child stayed put: its local position has
        // to become (7, 2, 3) under Other at (-5, 0, 0).
        if (change == "reparented keeping world") Assert.Equal(new Vector3(2, 2, 3), child.position);
    }

    /// <summary>The world matrix from local matrices alone, as the truth to compare the kept one with.</summary>
    private static Matrix4x4 Recomputed(Transform t) => t.parent is null ? t.localMatrix : t.localMatrix * Recomputed(t.parent);

    public static TheoryData<string, int> ChangesAtDepth
    {
        get
        {
            // Eight changes at three depths give 24 rows, and the two added below make 26. Depth
            // stops at 2 so that the changed transform still has a child in the chain of four,
            // whose kept matrices must follow.
            var data = new TheoryData<string, int>();
            foreach (var change in new[] { "moved", "scaled", "turned", "mirrored", "reparented", "reparented keeping world", "placed in world", "made a rect transform" })
                for (var depth = 0; depth < 3; depth++)
                    data.Add(change, depth);
            // Depth 1 and 2 leave an ancestor above the changed transform and a child at depth +
            // 1, at most index 3, the end of the chain.
            data.Add("stale child under a fresh parent", 1);
            data.Add("stale child under a fresh parent", 2);
            return data;
        }
    }

    /// <summary>
    /// The world matrices and their inverses kept down a chain of four, every one read before the change, match the
    /// plain product and inversion after a change at any depth; a point placed in world space lands where asked.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChangesAtDepth))]
    public void KeptWorldMatricesAndInversesFollowAChangeAtAnyDepth(string change, int depth)
    {
        using var host = new HeadlessHost(800, 600);
        var chain = new Transform[4];
        for (var i = 0; i < chain.Length; i++)
        {
            // Levels differ in offset, turn and x scale, so a product that skips a level or
            // multiplies in the wrong order gives other numbers. Level 2, for example, sits at (3,
            // 4, -2), turned by 30 degrees and stretched to 2 along x.
            chain[i] = new GameObject($"Level{i}").transform;
            if (i > 0) chain[i].SetParent(chain[i - 1], false);
            chain[i].localPosition = new Vector3(i + 1, 2 * i, -i);
            chain[i].localEulerAngles = new Vector3(0, 0, 15 * i);
            chain[i].localScale = new Vector3(1 + i * 0.5f, 1, 1);
        }
        var other = new GameObject("Other").transform;
        other.localPosition = new Vector3(-5, 3, 0);
        other.localScale = new Vector3(2, 2, 2);
        foreach (var t in chain)
        {
            _ = t.localToWorldMatrix;
            _ = t.worldToLocalMatrix;
        }

        var changed = chain[depth];
        switch (change)
        {
            case "moved": changed.localPosition += new Vector3(10, -1, 0); break;
            case "scaled": changed.localScale = new Vector3(3, 0.5f, 1); break;
            case "turned": changed.localEulerAngles = new Vector3(0, 0, 100); break;
            case "mirrored": changed.localScale = new Vector3(-1, 1, 1); break;
            case "reparented": changed.SetParent(other, false); break;
            case "reparented keeping world": changed.SetParent(other, true); break;
            case "placed in world": changed.position = new Vector3(40, 50, 0); break;
            // The object's transform is replaced by a new one, which its children now hang from.
            case "made a rect transform": chain[depth] = changed.gameObject.AddComponent<UI.RectTransform>(); break;
            // The lower transform must end up built on the final scale of the upper one, not on
            // the matrix that the read in the middle produced.
            case "stale child under a fresh parent":
                chain[depth].localPosition += new Vector3(0, 7, 0);
                chain[depth + 1].localPosition += new Vector3(1, 0, 0);
                // The parent is read again, its child left stale; then the parent moves once more.
                _ = chain[depth].worldToLocalMatrix;
                chain[depth].localScale = new Vector3(2, 3, 1);
                break;
        }

        foreach (var t in chain)
        {
            var expected = Recomputed(t);
            // The comparison is exact, without a tolerance, so the kept matrix must be multiplied
            // in the same grouping as Recomputed: local times the parent's finished world matrix.
            // Another grouping could round differently and fail here.
            Assert.True(expected == t.localToWorldMatrix, $"{t.gameObject.name}: world matrix kept stale");
            // A matrix that cannot be inverted fails as well, so a new case must not scale an axis
            // to zero. The mirrored case, with -1, still has an inverse.
            Assert.True(Matrix4x4.Invert(expected, out var inverse) && inverse == t.worldToLocalMatrix, $"{t.gameObject.name}: inverse kept stale");
        }
        // The loop above only shows that kept matrices agree with the local poses. This shows that
        // the position setter chose the right local pose, with a small allowance for rounding.
        if (change == "placed in world") Assert.True(Vector3.Distance(new Vector3(40, 50, 0), changed.position) < 1e-3f);
        var leaf = chain[^1];
        var target = new Vector3(-8, 9, 1);
        // Placing the leaf in world space means undoing all that its ancestors have become,
        // whether turned, mirrored or unevenly scaled, so a stale pose above it would land it
        // elsewhere.
        leaf.position = target;
        Assert.True(Vector3.Distance(target, leaf.position) < 1e-3f, $"leaf at {leaf.position} instead of {target}");
    }

    private sealed class Plain : Behaviour;

    /// <summary>A component's kept transform is its object's, also after the object's transform is replaced and in a copy.</summary>
    [Fact]
    public void ComponentsReadTheirObjectsTransformAfterItIsReplaced()
    {
        using var host = new HeadlessHost(800, 600);
        var go = new GameObject("Holder");
        var plain = go.AddComponent<Plain>();
        // Reading the transform before it is replaced gives the component an old reference that it
        // then has to let go of.
        Assert.Same(go.transform, plain.transform);
        var rect = go.AddComponent<UI.RectTransform>();
        Assert.Same(rect, plain.transform);
        Assert.Same(rect, rect.transform);
        var copy = EngineObject.Instantiate(go);
        var copied = copy.GetComponent<Plain>()!;
        Assert.Same(copy.transform, copied.transform);
        Assert.NotSame(rect, copied.transform);
    }

    [Fact]
    public void AnchoredChildFollowsItsParentsRectangleAfterBeingRead()
    {
        using var host = new HeadlessHost(1920, 1080);
        var canvas = UiBuilder.CreateCanvas("C");
        host.Step();
        var panel = UiBuilder.CreateRect("Panel", canvas.transform, Vector2.Zero, new Vector2(400, 200));
        var fill = GameObject.CreateUI("Fill", panel).rectTransform!;
        // Stretched to its parent, the fill takes its size from the panel, hence the width of 400
        // below.
        fill.Stretch();
        var before = fill.WorldRect;
        Assert.Equal(400, before.width, 3);

        // Only the panel is touched here and in the next move. The fill has no change of its own
        // to prompt a new rectangle, so it must learn of it through its parent.
        panel.sizeDelta = new Vector2(600, 300);
        Assert.Equal(panel.WorldRect, fill.WorldRect);
        panel.anchoredPosition = new Vector2(50, 25);
        Assert.Equal(panel.WorldRect, fill.WorldRect);
        // This time the fill itself changes: its left edge moves in by 10 while the panel stays
        // where it is.
        fill.offsetMin = new Vector2(10, 0);
        Assert.Equal(panel.WorldRect.xMin + 10, fill.WorldRect.xMin, 3);
    }

    [Fact]
    public void TextIsLaidOutAgainWhenItsTextOrPlaceChanges()
    {
        using var host = new HeadlessHost(1920, 1080);
        var canvas = UiBuilder.CreateCanvas("C");
        var text = UiBuilder.CreateText("Label", canvas.transform, "alpha", 28);
        host.Step();
        // Looks at the last frame anew on each call, so it must follow a Step to show a change. It
        // also fails unless the frame holds exactly one text command.
        DrawCommand Drawn() => Assert.Single(host.Renderer.LastFrame, c => c.Kind == DrawKind.Text);
        Assert.Equal("alpha", Drawn().Text);
        var first = Drawn().Rect;

        // A frame without any change must repeat the rectangle exactly, whether the layout was
        // kept or made again.
        host.Step();
        Assert.Equal(first, Drawn().Rect);

        text.rectTransform!.anchoredPosition += new Vector2(100, 0);
        host.Step();
        // A move of 100 canvas units arrives as 100 in the drawn rectangle because the canvas maps
        // one to one at this window size.
        Assert.Equal(first.x + 100, Drawn().Rect.x, 2);

        text.text = "beta";
        host.Step();
        Assert.Equal("beta", Drawn().Text);

        text.fontSize = 56;
        host.Step();
        Assert.True(Drawn().Rect.height > first.height);
    }

    public static TheoryData<string> LayoutInputChanges => ["box narrowed", "font replaced", "font size doubled", "aligned right", "line spacing", "window halved"];

    /// <summary>Every input of a text's kept layout, changed after a draw, shows in the next draw.</summary>
    [Theory]
    [MemberData(nameof(LayoutInputChanges))]
    public void TextIsLaidOutAgainWhenAnythingItsLayoutReadsChanges(string change)
    {
        using var host = new HeadlessHost(1920, 1080);
        var canvas = UiBuilder.CreateCanvas("C");
        var text = UiBuilder.CreateText("Label", canvas.transform, "alpha beta gamma", 28);
        text.alignment = Fonts.TextAnchor.MiddleLeft;
        // With both anchors on one point, sizeDelta is the size of the box itself. At 800 wide it
        // holds the text on one line with room to spare, which the narrowing and right-aligning
        // cases rely on.
        text.rectTransform!.anchorMin = text.rectTransform.anchorMax = new Vector2(0.5f, 0.5f);
        text.rectTransform.sizeDelta = new Vector2(800, 200);
        host.Step();
        Rect Drawn() => Assert.Single(host.Renderer.LastFrame, c => c.Kind == DrawKind.Text).Rect;
        var before = Drawn();

        switch (change)
        {
            case "box narrowed": text.rectTransform.sizeDelta = new Vector2(120, 200); break;
            // Every character half an em wide, unlike the shipped face.
            case "font replaced": text.font = new Fonts.Font("Even", Fonts.FontFace.Fallback()); break;
            case "font size doubled": text.fontSize = 56; break;
            case "aligned right": text.alignment = Fonts.TextAnchor.MiddleRight; break;
            case "line spacing": text.lineSpacing = 3; break;
            case "window halved": (host.Window.Width, host.Window.Height) = (960, 540); break;
        }
        host.Step();
        var after = Drawn();

        switch (change)
        {
            // Wrapped onto more lines: taller, and no wider than the box.
            case "box narrowed": Assert.True(after.height > before.height && after.width < before.width, $"{before} -> {after}"); break;
            case "font replaced": Assert.NotEqual(before.width, after.width, 1); break;
            // The glyphs themselves spread out, not only the line box around them.
            case "font size doubled": Assert.True(after.width > before.width * 1.8f, $"{before} -> {after}"); break;
            // The drawn rectangle follows the text and not the box, so it shifts right by the
            // width the line leaves free.
            case "aligned right": Assert.True(after.x > before.x + 100, $"{before} -> {after}"); break;
            // One line centred on a taller line box: its top moves up.
            case "line spacing": Assert.True(after.yMax > before.yMax + 10, $"{before} -> {after}"); break;
            // Half the window halves the canvas scale, so the same text is drawn half as high
            // although no property of the text was touched.
            case "window halved": Assert.Equal(before.height / 2, after.height, 1); break;
        }
    }

    private sealed class LateOnly : Behaviour
    {
        /// <summary>
        /// Starts with a list of its own, so a callback that runs before the test hands over the
        /// shared one has somewhere to write.
        /// </summary>
        public List<string> Log { get; set; } = [];
        protected internal override void LateUpdate() => Log.Add("late " + name);
    }

    private class Updater : Behaviour
    {
        public List<string> Log { get; set; } = [];
        protected internal override void Update() => Log.Add("update " + name);
    }

    /// <summary>Inherits its parent's override without declaring one itself.</summary>
    private sealed class DerivedUpdater : Updater;

    [Fact]
    public void FrameCallbacksReachOverridersInWakeOrderIncludingInheritedOverrides()
    {
        using var host = new HeadlessHost(800, 600);
        var log = new List<string>();
        var a = new GameObject("A").AddComponent<Updater>();
        var b = new GameObject("B").AddComponent<LateOnly>();
        var c = new GameObject("C").AddComponent<DerivedUpdater>();
        a.Log = b.Log = c.Log = log;
        host.Step();
        // C wakes after B yet logs before it, because the Update calls of a frame all come before
        // its LateUpdate calls. Wake order decides only within one kind of callback, as with A
        // before C.
        Assert.Equal(["update A", "update C", "late B"], log);

        log.Clear();
        EngineObject.Destroy(a.gameObject);
        // The frame right after Destroy is not judged: its entries are cleared, and only the
        // following frame has to be free of A.
        host.Step();
        log.Clear();
        host.Step();
        Assert.Equal(["update C", "late B"], log);
    }

    /// <summary>
    /// Counts the casts and adds no hit to the results, so nothing is found under the mouse and the
    /// number of calls is all that matters.
    /// </summary>
    private sealed class CountingRaycaster : BaseRaycaster
    {
        public int Calls;
        public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList) => Calls++;
    }

    [Fact]
    public void TheMouseIsRayCastOncePerFrameForAllItsButtons()
    {
        using var host = new HeadlessHost(800, 600);
        var caster = new GameObject("Caster").AddComponent<CountingRaycaster>();
        host.Step();
        // Forgets the casts of the first frame, so the count covers just the three frames that
        // follow. One cast per frame gives 3, while one per button would give a multiple of it.
        caster.Calls = 0;
        host.Step(3);
        Assert.Equal(3, caster.Calls);
    }
}
