/*
 * Drives the interface widgets through a headless 1920 by 1080 host and checks both their state
 * and the events they raise. Setup supplies the host and a canvas; each test builds its widget,
 * attaches recording listeners where it needs them, and calls Step before sending pointer input so
 * that positions are ready. Several widgets have anchor and pivot at zero, which puts their lower
 * left corner at the screen's origin and lets pointer coordinates be read as widget coordinates.
 */
using System.Numerics;
using Vallorin.Engine.Headless;
using Vallorin.Engine.UI;

namespace Vallorin.Engine.Tests;

public class WidgetTests
{
    /// <summary>
    /// The caller owns the host and must dispose it. In the tests "using var _" declares a real
    /// variable, so the host lives until the method ends.
    /// </summary>
    private static (HeadlessHost Host, Canvas Canvas) Setup()
    {
        var host = new HeadlessHost(1920, 1080);
        var canvas = UiBuilder.CreateCanvas("Canvas");
        return (host, canvas);
    }

    [Fact]
    public void ToggleGroupKeepsOneOnAndReportsTheFirstActive()
    {
        var (host, canvas) = Setup();
        using var _ = host;
        var group = canvas.gameObject.AddComponent<ToggleGroup>();
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            var t = UiBuilder.CreateRect("t" + i, canvas.transform).gameObject.AddComponent<Toggle>();
            t.group = group;
            return t;
        }).ToArray();
        var changes = new List<(int, bool)>();
        for (var i = 0; i < 3; i++)
        {
            // A for loop has one variable shared by all its lambdas; without this copy each
            // listener would report 3, the value after the loop.
            var index = i;
            toggles[i].onValueChanged.AddListener(on => changes.Add((index, on)));
        }
        toggles[0].isOn = true;
        toggles[2].isOn = true;
        // Switching toggle 2 on first switches toggle 0 off, so the off event is reported before
        // the new on event.
        Assert.Equal([(0, true), (0, false), (2, true)], changes);
        Assert.Same(toggles[2], group.GetFirstActiveToggle());
        // Refused, because the group would be left with nothing on; the same assignment succeeds
        // once allowSwitchOff is set.
        toggles[2].isOn = false;
        Assert.True(toggles[2].isOn);
        group.allowSwitchOff = true;
        toggles[2].isOn = false;
        Assert.Null(group.GetFirstActiveToggle());
    }

    [Fact]
    public void SliderClampsRoundsAndFollowsThePointer()
    {
        var (host, canvas) = Setup();
        using var _ = host;
        var rt = UiBuilder.CreateRect("Slider", canvas.transform, Vector2.Zero, new Vector2(1000, 50));
        rt.pivot = Vector2.Zero;
        rt.gameObject.AddComponent<Image>();
        var slider = rt.gameObject.AddComponent<Slider>();
        slider.minValue = 0;
        slider.maxValue = 10;
        slider.wholeNumbers = true;
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        slider.value = 42;
        Assert.Equal(10, slider.value);
        slider.value = 3.4f;
        Assert.Equal(3, slider.value);
        host.Step();
        // 720 of 1000 units along a range of 0 to 10 is 7.2, which whole numbers round to 7.
        host.Click(new Vector2(720, 25));
        Assert.Equal(7, slider.value);
        // Listeners get the value after clamping and rounding: 10 for 42 and 3 for 3.4.
        Assert.Equal([10f, 3f, 7f], seen);
    }

    [Fact]
    public void ScrollViewDragsClampsAndReportsNormalizedPosition()
    {
        var (host, canvas) = Setup();
        using var _ = host;
        var view = UiBuilder.CreateRect("View", canvas.transform, Vector2.Zero, new Vector2(400, 300));
        view.pivot = Vector2.Zero;
        // The image is fully transparent, yet drags that begin over it still reach the scroll
        // view.
        view.gameObject.AddComponent<Image>().color = Color.clear;
        view.gameObject.AddComponent<Mask>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.vertical = false;
        // Clamping and no inertia make the content stop exactly where the pointer leaves it, so
        // positions can be checked without waiting for motion to end.
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scroll.inertia = false;
        var content = GameObject.CreateUI("Content", view).rectTransform!;
        content.anchorMin = content.anchorMax = Vector2.Zero;
        content.pivot = Vector2.Zero;
        content.sizeDelta = new Vector2(1200, 300);
        scroll.content = content;
        host.Step();
        Assert.Equal(0, scroll.horizontalNormalizedPosition, 3);

        // Content 1200 wide in a view of 400 can travel 800. Dragging 200 to the left moves it to
        // -200, and 200 / 800 = 0.25.
        host.Drag(new Vector2(300, 150), new Vector2(100, 150), steps: 4);
        Assert.Equal(-200, content.anchoredPosition.X, 1);
        Assert.Equal(0.25f, scroll.horizontalNormalizedPosition, 3);

        // Asks for 2350 more to the left, but the content stops at -800, which is position 1.
        host.Drag(new Vector2(350, 150), new Vector2(-2000, 150), steps: 4);
        Assert.Equal(1f, scroll.horizontalNormalizedPosition, 3);

        // Setting the position moves the content as well: half of 800 gives -400.
        scroll.horizontalNormalizedPosition = 0.5f;
        Assert.Equal(-400, content.anchoredPosition.X, 1);
    }

    [Fact]
    public void ElasticScrollViewSpringsBackAfterRelease()
    {
        var (host, canvas) = Setup();
        using var _ = host;
        var view = UiBuilder.CreateRect("View", canvas.transform, Vector2.Zero, new Vector2(400, 300));
        view.pivot = Vector2.Zero;
        view.gameObject.AddComponent<Image>().color = Color.clear;
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.vertical = false;
        var content = GameObject.CreateUI("Content", view).rectTransform!;
        content.anchorMin = content.anchorMax = Vector2.Zero;
        content.pivot = Vector2.Zero;
        content.sizeDelta = new Vector2(1200, 300);
        scroll.content = content;
        host.Step();
        // The content starts at its left limit, so pulling right drags it past the edge. The
        // movement type is left at its default, which allows this, unlike the clamped view.
        host.Drag(new Vector2(50, 150), new Vector2(350, 150), steps: 3);
        Assert.True(content.anchoredPosition.X > 0);
        host.StepSeconds(1);
        // Precision 0 compares whole units, so a small remainder of the spring's motion is
        // accepted.
        Assert.Equal(0, content.anchoredPosition.X, 0);
    }

    [Fact]
    public void InputFieldTypesReportsEachKeystrokeAndEndsOnEnter()
    {
        var (host, canvas) = Setup();
        using var _ = host;
        var rt = UiBuilder.CreateRect("Input", canvas.transform, Vector2.Zero, new Vector2(400, 60));
        rt.pivot = Vector2.Zero;
        var field = rt.gameObject.AddComponent<InputField>();
        field.targetGraphic = rt.gameObject.AddComponent<Image>();
        field.textComponent = UiBuilder.CreateText("Text", rt, "");
        field.characterLimit = 5;
        var changes = new List<string>();
        var ended = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(ended.Add);
        host.Step();

        // The click gives the field focus, which it needs before typed text can reach it.
        host.Click(new Vector2(100, 30));
        Assert.True(field.isFocused);
        host.Type("名前");
        host.Type("abcd");
        host.PressKey(KeyCode.Backspace);
        host.PressKey(KeyCode.Return);
        // Each Type call makes one change, however many characters it carries. With a limit of 5,
        // the two characters already there leave room for "abc" and the "d" is dropped. Return
        // ends the edit without adding a change.
        Assert.Equal(["名前", "名前abc", "名前ab"], changes);
        Assert.Equal(["名前ab"], ended);
        Assert.False(field.isFocused);
        Assert.Equal("名前ab", field.textComponent.text);
    }

    [Fact]
    public void DropdownOpensListsAndPicksAnOption()
    {
        var (host, canvas) = Setup();
        using var _ = host;
        var rt = UiBuilder.CreateRect("Region", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(300, 60));
        rt.gameObject.AddComponent<Image>();
        var dropdown = rt.gameObject.AddComponent<Dropdown>();
        dropdown.captionText = UiBuilder.CreateText("Label", rt, "");
        dropdown.AddOptions(["best", "us", "asia"]);
        var picked = new List<int>();
        dropdown.onValueChanged.AddListener(picked.Add);
        host.Step();
        var center = rt.WorldRect.center;
        host.Click(center);
        Assert.True(dropdown.IsExpanded);
        // Lets the opened list be laid out before an item's rectangle is read.
        host.Step();
        // Items are named by their index and label, and that index is what the listener receives.
        var item = GameObject.Find("Item 2: asia")!.rectTransform!;
        host.Click(item.WorldRect.center);
        Assert.Equal([2], picked);
        Assert.Equal("asia", dropdown.captionText.text);
        Assert.False(dropdown.IsExpanded);
    }

    [Fact]
    public void RichTextLinkIsFoundUnderThePointer()
    {
        var (host, canvas) = Setup();
        using var _ = host;
        var text = UiBuilder.CreateText("Chat", canvas.transform, "see <link=\"replay:42\">this replay</link> now", 40, Fonts.TextAnchor.MiddleLeft);
        text.richText = true;
        host.Step();
        Assert.Equal("see this replay now", text.ShownText);
        var drawn = host.Renderer.LastFrame.Where(d => d.Kind == DrawKind.Text).ToList();
        // Text outside the link is drawn as one piece and the link as another, both without their
        // spaces, so drawn[1] is the link.
        Assert.Equal(["seenow", "thisreplay"], drawn.Select(d => d.Text));
        var linkRect = drawn[1].Rect;
        Assert.Equal("replay:42", text.FindLinkAt(new Vector2(linkRect.x + 5, linkRect.center.Y)));
        // Two units into "see", at the link's own height: only the horizontal position sets it
        // apart from the hit above.
        Assert.Null(text.FindLinkAt(new Vector2(drawn[0].Rect.x + 2, linkRect.center.Y)));
    }
}
