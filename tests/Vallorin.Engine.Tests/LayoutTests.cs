/*
 * Checks the UI layout components by laying out small trees of rectangles and comparing the
 * results with positions worked out by hand. A test opens a HeadlessHost, builds a canvas and
 * usually a panel with a layout component, adds children through Child, and calls host.Step(),
 * which must come before the rectangles are read because that is when layout is applied. Local
 * then turns world rectangles into panel coordinates with y growing upwards, so a child at the top
 * of the panel has the largest y. The host must exist before any object is made and is disposed
 * with the test.
 */
using System.Numerics;
using Vallorin.Engine.Headless;
using Vallorin.Engine.UI;

namespace Vallorin.Engine.Tests;

public class LayoutTests
{
    private static RectTransform Panel(Canvas canvas, Vector2 size)
    {
        var rt = UiBuilder.CreateRect("Panel", canvas.transform, Vector2.Zero, size);
        return rt;
    }

    /// <summary>
    /// The preferred sizes use -1 for "not given", while 0 counts as a real preference. With
    /// neither given no LayoutElement is added, so a test that fetches that component from a child
    /// must pass at least one of them.
    /// </summary>
    private static RectTransform Child(RectTransform parent, string name, Vector2 size, float preferredWidth = -1, float preferredHeight = -1)
    {
        var rt = GameObject.CreateUI(name, parent).rectTransform!;
        rt.sizeDelta = size;
        if (preferredWidth >= 0 || preferredHeight >= 0)
        {
            var e = rt.gameObject.AddComponent<LayoutElement>();
            // When one preference was given, the other is still written as -1, which leaves that
            // axis without a preference of its own.
            e.preferredWidth = preferredWidth;
            e.preferredHeight = preferredHeight;
        }
        return rt;
    }

    /// <summary>Child rectangles in the canvas's units, relative to the panel's lower-left corner.</summary>
    private static Rect Local(RectTransform panel, RectTransform child)
    {
        // Subtracting the panel's corner makes the expected values independent of where the canvas
        // puts the panel. Sizes are taken over unscaled, which fits the panel tests because they
        // run at 1920 × 1080, where one canvas unit is one pixel.
        var p = panel.WorldRect;
        var c = child.WorldRect;
        return new Rect(c.x - p.x, c.y - p.y, c.width, c.height);
    }

    [Fact]
    public void VerticalGroupStacksFromTheTopWithPaddingAndSpacing()
    {
        using var host = new HeadlessHost(1920, 1080);
        var canvas = UiBuilder.CreateCanvas("C");
        var panel = Panel(canvas, new Vector2(400, 600));
        var group = panel.gameObject.AddComponent<VerticalLayoutGroup>();
        // The order is left, right, top, bottom: the expected x is 10, the width is 400 - 10 - 20
        // = 370, the first child starts 30 below the top, and 40 is counted at the bottom.
        group.padding = new RectOffset(10, 20, 30, 40);
        group.spacing = 5;
        // Without this the spare height would be shared among the children, and they would not
        // keep their preferred 100 and 50.
        group.childForceExpandHeight = false;
        var a = Child(panel, "a", Vector2.Zero, preferredHeight: 100);
        var b = Child(panel, "b", Vector2.Zero, preferredHeight: 50);
        host.Step();
        Assert.Equal(new Rect(10, 600 - 30 - 100, 370, 100), Local(panel, a));
        Assert.Equal(new Rect(10, 600 - 30 - 100 - 5 - 50, 370, 50), Local(panel, b));
        // The group's own preferred height is 225, from padding, children and one gap; it does not
        // depend on the panel being 600 high.
        Assert.Equal(30 + 100 + 5 + 50 + 40, group.preferredHeight);
    }

    [Fact]
    public void HorizontalGroupSharesSurplusByFlexibleSize()
    {
        using var host = new HeadlessHost(1920, 1080);
        var canvas = UiBuilder.CreateCanvas("C");
        var panel = Panel(canvas, new Vector2(1000, 100));
        var group = panel.gameObject.AddComponent<HorizontalLayoutGroup>();
        group.spacing = 10;
        var a = Child(panel, "a", Vector2.Zero, preferredWidth: 100);
        var b = Child(panel, "b", Vector2.Zero, preferredWidth: 300);
        host.Step();
        // Surplus 1000 - (100 + 10 + 300) = 590, split evenly by the forced flexible size 1 each.
        Assert.Equal(new Rect(0, 0, 395, 100), Local(panel, a));
        // Each child gets 295 on top of its preference: 100 + 295 = 395, then a gap of 10 puts b
        // at 405 with 300 + 295 = 595, ending exactly at 1000.
        Assert.Equal(new Rect(405, 0, 595, 100), Local(panel, b));
    }

    [Fact]
    public void InactiveAndIgnoredChildrenAreLeftOut()
    {
        using var host = new HeadlessHost(1920, 1080);
        var canvas = UiBuilder.CreateCanvas("C");
        var panel = Panel(canvas, new Vector2(300, 300));
        var group = panel.gameObject.AddComponent<VerticalLayoutGroup>();
        group.childForceExpandHeight = false;
        var hidden = Child(panel, "hidden", Vector2.Zero, preferredHeight: 100);
        // Both left-out children prefer a height of 100, so counting either one by mistake would
        // push the shown child down and raise the group's preferred height.
        hidden.gameObject.SetActive(false);
        var ignored = Child(panel, "ignored", new Vector2(10, 10), preferredHeight: 100);
        ignored.GetComponent<LayoutElement>()!.ignoreLayout = true;
        var shown = Child(panel, "shown", Vector2.Zero, preferredHeight: 100);
        host.Step();
        // The shown child sits right under the top edge, 300 - 100 = 200, although it was created
        // last.
        Assert.Equal(200, Local(panel, shown).y);
        Assert.Equal(100, group.preferredHeight);
    }

    /// <summary>
    /// The six numbers are the lower-left corners of three cells. From the upper left, the first
    /// row is at y = 300 - 100 = 200 and the second at 200 - 110 = 90. From the lower right,
    /// filling starts at (110, 90) and goes left, then up; the block itself stays at the top of the
    /// panel.
    /// </summary>
    [Theory]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Constraint.FixedColumnCount, 0, 200, 110, 200, 0, 90)]
    [InlineData(GridLayoutGroup.Corner.LowerRight, GridLayoutGroup.Constraint.FixedColumnCount, 110, 90, 0, 90, 110, 200)]
    public void GridPlacesCellsFromItsStartCorner(GridLayoutGroup.Corner corner, GridLayoutGroup.Constraint constraint,
        float firstX, float firstY, float secondX, float secondY, float thirdX, float thirdY)
    {
        using var host = new HeadlessHost(1920, 1080);
        var canvas = UiBuilder.CreateCanvas("C");
        var panel = Panel(canvas, new Vector2(210, 300));
        var grid = panel.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(100, 100);
        grid.spacing = new Vector2(10, 10);
        grid.startCorner = corner;
        grid.constraint = constraint;
        grid.constraintCount = 2;
        // Three cells in two columns leave one place empty, so the third cell shows where a new
        // row begins. ToArray creates the children once; a lazy query would make new ones each
        // time it was read.
        var cells = Enumerable.Range(0, 3).Select(i => Child(panel, "c" + i, Vector2.Zero)).ToArray();
        host.Step();
        // Two rows of two columns fill 210 × 210 of the 300-high panel, aligned to the top.
        var expected = new[] { new Vector2(firstX, firstY), new Vector2(secondX, secondY), new Vector2(thirdX, thirdY) };
        for (var i = 0; i < 3; i++)
        {
            var r = Local(panel, cells[i]);
            Assert.Equal(expected[i], r.position);
            Assert.Equal(new Vector2(100, 100), r.size);
        }
    }

    [Fact]
    public void ContentSizeFitterGrowsToItsLayout()
    {
        using var host = new HeadlessHost(1920, 1080);
        var canvas = UiBuilder.CreateCanvas("C");
        var panel = Panel(canvas, new Vector2(300, 10));
        var group = panel.gameObject.AddComponent<VerticalLayoutGroup>();
        group.childForceExpandHeight = false;
        // The panel starts 10 high and must grow to 4 × 50 = 200, the preferred height its own
        // layout group reports.
        panel.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (var i = 0; i < 4; i++) Child(panel, "r" + i, Vector2.Zero, preferredHeight: 50);
        host.Step();
        Assert.Equal(200, panel.rect.height);
    }

    [Fact]
    public void CanvasScalesFromItsReferenceResolution()
    {
        // Half of 1920 × 1080 on both axes, hence the scale factor of 0.5.
        using var host = new HeadlessHost(960, 540);
        var canvas = UiBuilder.CreateCanvas("C");
        var box = UiBuilder.CreateRect("Box", canvas.transform, new Vector2(1, 1), new Vector2(200, 100));
        host.Step();
        Assert.Equal(0.5f, canvas.scaleFactor);
        // WorldRect is in screen pixels: the 200 × 100 box shrinks to 100 × 50 and lies against
        // the upper right corner, at 960 - 100 = 860 and 540 - 50 = 490.
        Assert.Equal(new Rect(860, 490, 100, 50), box.WorldRect);
    }
}
