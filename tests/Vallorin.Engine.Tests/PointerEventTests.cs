/*
 * Drives the UI pointer system through a headless 1920 by 1080 host and checks which objects get
 * which events, and in what order. Most tests build a canvas with Setup, place plain images on it
 * with Box, attach recording behaviours, then simulate clicks, drags or touches and compare the
 * logged "name:event" strings. Giving several behaviours the same list merges their events into
 * one sequence, which is how the order between objects is checked. The remaining tests count
 * button clicks or read raycast results directly.
 */
using System.Numerics;
using Vallorin.Engine.EventSystems;
using Vallorin.Engine.Headless;
using Vallorin.Engine.UI;

namespace Vallorin.Engine.Tests;

public class PointerEventTests
{
    /// <summary>Logs every pointer event it receives as "name:event".</summary>
    public sealed class Probe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler,
        IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
    {
        /// <summary>
        /// Tests with several probes replace this with one shared list before any input, so the log
        /// shows the order across objects as well as within one.
        /// </summary>
        [NonSerialized] public List<string> Log = [];
        [NonSerialized] public bool RefuseDrag;

        private void Add(string e) => Log.Add($"{name}:{e}");
        public void OnPointerDown(PointerEventData d) => Add("down");
        public void OnPointerUp(PointerEventData d) => Add("up");
        public void OnPointerClick(PointerEventData d) => Add("click");
        public void OnPointerEnter(PointerEventData d) => Add("enter");
        public void OnPointerExit(PointerEventData d) => Add("exit");
        public void OnInitializePotentialDrag(PointerEventData d)
        {
            Add("potential");
            // Clearing pointerDrag while the press is being set up leaves the event data with no
            // drag target, so later movement has nobody to send begin, drag or end to.
            if (RefuseDrag) d.pointerDrag = null;
        }
        public void OnBeginDrag(PointerEventData d) => Add("begin");
        public void OnDrag(PointerEventData d) => Add("drag");
        public void OnEndDrag(PointerEventData d) => Add("end");
        public void OnScroll(PointerEventData d) => Add("scroll");
    }

    /// <summary>Passes presses and clicks on to the next target under the pointer, as a full-screen overlay does.</summary>
    public sealed class Passthrough : Behaviour, IPointerDownHandler, IPointerClickHandler
    {
        public GraphicRaycaster? Caster;

        /// <summary>
        /// Casts again at the event's position and hands the event to one object only: the
        /// deepest-ranked hit, other than this one, that handles T. Caster must be set before the
        /// first press, and nothing happens if no hit qualifies.
        /// </summary>
        private void Forward<T>(PointerEventData d, ExecuteEvents.EventFunction<T> f) where T : class, IEventSystemHandler
        {
            var hits = new List<RaycastResult>();
            Caster!.Raycast(d, hits);
            // Highest depth first, so the search meets targets from the front to the back.
            foreach (var hit in hits.OrderByDescending(h => h.depth))
            {
                // The overlay is itself among the hits and handles both events, so without the
                // first check it would forward to itself without end.
                if (hit.gameObject == gameObject || !ExecuteEvents.CanHandleEvent<T>(hit.gameObject)) continue;
                ExecuteEvents.Execute(hit.gameObject, d, f);
                return;
            }
        }

        public void OnPointerDown(PointerEventData d) => Forward(d, ExecuteEvents.pointerDownHandler);
        public void OnPointerClick(PointerEventData d) => Forward(d, ExecuteEvents.pointerClickHandler);
    }

    /// <summary>
    /// Creates an image whose anchors and pivot are all at zero, so the rectangle's position is a
    /// plain offset from the parent's zero corner. For a parent that sits at (0, 0), the numbers
    /// are therefore canvas coordinates too. Boxes added later to the same parent lie in front of
    /// earlier ones, which the tests rely on.
    /// </summary>
    private static Image Box(Transform parent, string name, Rect canvasRect)
    {
        var image = UiBuilder.CreateImage(name, parent, Color.white);
        var rt = image.rectTransform!;
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = canvasRect.position;
        rt.sizeDelta = canvasRect.size;
        return image;
    }

    /// <summary>
    /// The caller owns the host and must dispose it; each test does so by binding it to a using
    /// variable.
    /// </summary>
    private static (HeadlessHost Host, Canvas Canvas) Setup()
    {
        var host = new HeadlessHost(1920, 1080);
        var canvas = UiBuilder.CreateCanvas("Canvas");
        host.Step();
        return (host, canvas);
    }

    [Fact]
    public void TopmostTargetTakesThePressAndTheClick()
    {
        var (host, canvas) = Setup();
        using var _ = host;
        var log = new List<string>();
        var below = Box(canvas.transform, "below", new Rect(100, 100, 400, 400)).gameObject.AddComponent<Probe>();
        var above = Box(canvas.transform, "above", new Rect(200, 200, 400, 400)).gameObject.AddComponent<Probe>();
        below.Log = above.Log = log;

        // (300, 300) lies in both boxes, which span 100 to 500 and 200 to 600. The later sibling,
        // "above", takes every event and "below" hears nothing.
        host.Click(new Vector2(300, 300));
        Assert.Equal(["above:enter", "above:down", "above:potential", "above:up", "above:click"], log);

        log.Clear();
        // (150, 150) lies only in "below". The pointer was still over "above" from the first
        // click, so its exit comes before the new enter.
        host.Click(new Vector2(150, 150));
        Assert.Equal(["above:exit", "below:enter", "below:down", "below:potential", "below:up", "below:click"], log);
    }

    [Fact]
    public void PassthroughHandsThePressAndClickToTheNextTarget()
    {
        var (host, canvas) = Setup();
        using var _ = host;
        var log = new List<string>();
        var button = Box(canvas.transform, "button", new Rect(0, 0, 300, 300)).gameObject.AddComponent<Probe>();
        button.Log = log;
        // Covers the whole canvas and is added after the button, so it takes the press first and
        // the button can only be reached through forwarding.
        var overlay = Box(canvas.transform, "overlay", new Rect(0, 0, 1920, 1080)).gameObject.AddComponent<Passthrough>();
        overlay.Caster = canvas.GetComponent<GraphicRaycaster>();

        host.Click(new Vector2(100, 100));
        // Only down and click are forwarded, so the button logs no enter, potential or up.
        Assert.Equal(["button:down", "button:click"], log);
    }

    [Fact]
    public void CanvasGroupThatDoesNotBlockLetsThePointerThrough()
    {
        var (host, canvas) = Setup();
        using var _ = host;
        var log = new List<string>();
        var below = Box(canvas.transform, "below", new Rect(0, 0, 500, 500)).gameObject.AddComponent<Probe>();
        below.Log = log;
        var cover = Box(canvas.transform, "cover", new Rect(0, 0, 500, 500));
        cover.gameObject.AddComponent<Probe>().Log = log;
        // The cover is in front and has a probe on the same log, so any event it took would show
        // up in the comparison below.
        cover.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;

        host.Click(new Vector2(10, 10));
        Assert.Equal(["below:enter", "below:down", "below:potential", "below:up", "below:click"], log);
    }

    [Fact]
    public void DragPastTheThresholdGivesDragEventsAndNoClick()
    {
        var (host, canvas) = Setup();
        using var _ = host;
        var probe = Box(canvas.transform, "area", new Rect(0, 0, 1000, 1000)).gameObject.AddComponent<Probe>();
        // 200 units in 4 steps is 50 per step. The first step already passes the threshold, so
        // begin is followed by one drag per step, and the release gives up and then end, with no
        // click.
        host.Drag(new Vector2(100, 100), new Vector2(300, 100), steps: 4);
        Assert.Equal(["area:enter", "area:down", "area:potential", "area:begin", "area:drag", "area:drag", "area:drag", "area:drag", "area:up", "area:end"], probe.Log);
    }

    [Fact]
    public void SmallMovementStaysAClick()
    {
        var (host, canvas) = Setup();
        using var _ = host;
        var probe = Box(canvas.transform, "area", new Rect(0, 0, 1000, 1000)).gameObject.AddComponent<Probe>();
        // The offset is (5, 3), about 5.8 units in total, which stays under the drag threshold, so
        // the release still counts as a click.
        host.Drag(new Vector2(100, 100), new Vector2(105, 103), steps: 2);
        Assert.DoesNotContain("area:begin", probe.Log);
        Assert.Contains("area:click", probe.Log);
    }

    [Fact]
    public void ClearingPointerDragRefusesTheDrag()
    {
        var (host, canvas) = Setup();
        using var _ = host;
        var probe = Box(canvas.transform, "area", new Rect(0, 0, 1000, 1000)).gameObject.AddComponent<Probe>();
        probe.RefuseDrag = true;
        // The 300 units would be far enough for a drag, so only the refusal can explain the
        // missing events.
        host.Drag(new Vector2(100, 100), new Vector2(400, 100));
        Assert.DoesNotContain("area:begin", probe.Log);
        Assert.DoesNotContain("area:drag", probe.Log);
        Assert.DoesNotContain("area:end", probe.Log);
    }

    [Fact]
    public void DragStartingOnAButtonGoesToTheScrollingParentAndReleasesTheButton()
    {
        var (host, canvas) = Setup();
        using var _ = host;
        var log = new List<string>();
        var scroller = Box(canvas.transform, "list", new Rect(0, 0, 1000, 1000)).gameObject.AddComponent<DragOnly>();
        scroller.Log = log;
        var button = Box(scroller.transform, "item", new Rect(0, 0, 200, 200)).gameObject.AddComponent<ClickOnly>();
        button.Log = log;
        // The press at (50, 50) hits the item, which has no drag handlers, so the drag goes to its
        // parent, the list. Once the drag begins, the item gets its up at once rather than at the
        // release, and it never gets a click.
        host.Drag(new Vector2(50, 50), new Vector2(50, 400), steps: 3);
        Assert.Equal(["item:down", "list:begin", "item:up", "list:drag", "list:drag", "list:drag", "list:end"], log);
    }

    /// <summary>
    /// Handles drags but not presses, so a press on a child is not taken here while a drag that the
    /// child cannot handle is.
    /// </summary>
    public sealed class DragOnly : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        [NonSerialized] public List<string> Log = [];
        public void OnBeginDrag(PointerEventData d) => Log.Add($"{name}:begin");
        public void OnDrag(PointerEventData d) => Log.Add($"{name}:drag");
        public void OnEndDrag(PointerEventData d) => Log.Add($"{name}:end");
    }

    /// <summary>
    /// Handles presses and clicks but not drags, which makes the drag look further up the
    /// hierarchy.
    /// </summary>
    public sealed class ClickOnly : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        [NonSerialized] public List<string> Log = [];
        public void OnPointerDown(PointerEventData d) => Log.Add($"{name}:down");
        public void OnPointerUp(PointerEventData d) => Log.Add($"{name}:up");
        public void OnPointerClick(PointerEventData d) => Log.Add($"{name}:click");
    }

    [Fact]
    public void MaskClipsHitsOutsideItsRectangle()
    {
        var (host, canvas) = Setup();
        using var _ = host;
        var view = Box(canvas.transform, "view", new Rect(0, 0, 200, 200));
        // The view must only clip. Left as a raycast target, it could take hits itself.
        view.raycastTarget = false;
        view.gameObject.AddComponent<Mask>();
        var inner = Box(view.transform, "inner", new Rect(0, 0, 600, 200)).gameObject.AddComponent<Probe>();
        // x = 400 is inside the inner box, 600 wide, but outside the masked view, 200 wide, so the
        // click must not arrive. x = 100 is inside both.
        host.Click(new Vector2(400, 100));
        Assert.Empty(inner.Log);
        host.Click(new Vector2(100, 100));
        Assert.Contains("inner:click", inner.Log);
    }

    [Fact]
    public void RaycastAllOrdersByCanvasSortOrderThenDepth()
    {
        var (host, back) = Setup();
        using var _ = host;
        var front = UiBuilder.CreateCanvas("Front", sortingOrder: 5);
        var a = Box(back.transform, "backA", new Rect(0, 0, 100, 100));
        var b = Box(back.transform, "backB", new Rect(0, 0, 100, 100));
        var f = Box(front.transform, "front", new Rect(0, 0, 100, 100));
        host.Step();
        var hits = new List<RaycastResult>();
        // Calls the raycast directly with hand-made event data, so only the position matters and
        // no press or hover takes part.
        EventSystem.current.RaycastAll(new PointerEventData(EventSystem.current) { position = new Vector2(50, 50) }, hits);
        // The canvas with sorting order 5 comes first although it was created last of the two;
        // within the other canvas, the later sibling, backB, precedes backA.
        Assert.Equal(["front", "backB", "backA"], hits.Select(h => h.gameObject!.name));
    }

    [Fact]
    public void ButtonClicksOnlyWhileInteractableAndShortcutKeyClicksItToo()
    {
        var (host, canvas) = Setup();
        using var _ = host;
        var clicks = 0;
        var button = UiBuilder.CreateButton("Ok", canvas.transform, "OK", () => clicks++);
        button.gameObject.AddComponent<KeyboardShortcut>().key = KeyCode.Return;
        host.Step();
        var center = button.rectTransform!.WorldRect.center;
        host.Click(center);
        host.PressKey(KeyCode.Return);
        // One click from the pointer and one from the Return key, both through the same callback.
        Assert.Equal(2, clicks);
        button.interactable = false;
        host.Click(center);
        host.PressKey(KeyCode.Return);
        // Still 2: a button that is not interactable ignores the pointer and its shortcut alike.
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void TwoTouchPointersPressIndependently()
    {
        var (host, canvas) = Setup();
        using var _ = host;
        var log = new List<string>();
        var left = Box(canvas.transform, "left", new Rect(0, 0, 500, 500)).gameObject.AddComponent<Probe>();
        var right = Box(canvas.transform, "right", new Rect(1000, 0, 500, 500)).gameObject.AddComponent<Probe>();
        left.Log = right.Log = log;
        // Without a mouse, the two touches are the only pointers in the test.
        host.Input.MousePresent = false;
        host.Touch(1, new Vector2(100, 100));
        host.Touch(2, new Vector2(1100, 100));
        host.Step();
        // Both fingers are down before either is lifted, so press state shared between pointers
        // would lose one of the clicks.
        host.TouchUp(1);
        host.TouchUp(2);
        Assert.Contains("left:click", log);
        Assert.Contains("right:click", log);
    }
}
