/*
 * Covers the passing of pointer events from a transparent catcher image to the UI elements beneath
 * it. Each test builds canvases in a headless host, adds recording components, calls the
 * passthrough's handlers directly and compares the labels gathered in one shared list. Presses and
 * clicks go to buttons and drags to drag handlers, so the two recorder types show which kind of
 * event arrived where.
 */
using System.Numerics;
using Vallorin.Engine;
using Vallorin.Engine.EventSystems;
using Vallorin.Engine.Headless;
using Vallorin.Engine.UI;
using Vallorin.Framework.UI;

namespace Vallorin.Client.Tests;

public sealed class EventPassthroughTests : IDisposable
{
    /// <summary>
    /// Pointer gives its events this position, so an element must cover it to be found.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);
    private readonly HeadlessHost _host = new();
    private readonly List<string> _received = [];

    public void Dispose() => _host.Dispose();

    private sealed class RecordingButton : Button
    {
        public List<string>? log;
        /// <summary>
        /// The base method is not called, so a forwarded press leaves only its label behind; with
        /// no log set it leaves nothing.
        /// </summary>
        public override void OnPointerDown(PointerEventData eventData) => log?.Add("down " + name);
        public override void OnPointerClick(PointerEventData eventData) => log?.Add("click " + name);
    }

    private sealed class DragRecorder : Behaviour, IDragHandler
    {
        public List<string>? log;
        public void OnDrag(PointerEventData eventData) => log?.Add("drag " + name);
    }

    private RecordingButton AddButton(Transform parent, string name, bool enabled = true)
    {
        var image = UiBuilder.CreateImage(name, parent, Color.white);
        var button = image.gameObject.AddComponent<RecordingButton>();
        button.log = _received;
        button.enabled = enabled;
        return button;
    }

    /// <summary>
    /// Call this after adding the elements of the same canvas: later children lie on top, so the
    /// catcher then covers them as it would in use. Only the given canvas's ray caster is listed; a
    /// test that needs another adds it itself.
    /// </summary>
    private static EventPassthrough AddPassthrough(Canvas canvas)
    {
        var catcher = UiBuilder.CreateImage("Catcher", canvas.transform, Color.clear);
        var passthrough = catcher.gameObject.AddComponent<EventPassthrough>();
        passthrough.raycasters.Add(canvas.GetComponent<GraphicRaycaster>()!);
        return passthrough;
    }

    /// <summary>
    /// Steps the host before making the event, so elements created earlier have had a frame. The
    /// event starts out eligible for a click, which lets the drag test see that flag being cleared.
    /// </summary>
    private PointerEventData Pointer(bool dragging = false)
    {
        _host.Step();
        return new PointerEventData(EventSystem.current) { position = Centre, button = MouseButton.Left, dragging = dragging, eligibleForClick = true };
    }

    /// <summary>
    /// The cases walk down the stack: an enabled Top takes the press, a disabled Top lets it fall
    /// to Bottom, and with both disabled nobody receives it.
    /// </summary>
    [Theory]
    [InlineData(true, true, "down Top")]
    [InlineData(false, true, "down Bottom")]
    [InlineData(false, false, null)]
    public void A_press_goes_to_the_topmost_enabled_button_under_the_pointer(bool topEnabled, bool bottomEnabled, string? expected)
    {
        var canvas = UiBuilder.CreateCanvas("Canvas");
        AddButton(canvas.transform, "Bottom", bottomEnabled);
        AddButton(canvas.transform, "Top", topEnabled);
        // The label is the topmost raycast target below the catcher but is no button, so the press
        // has to look past it.
        UiBuilder.CreateText("Label", canvas.transform, "label").raycastTarget = true;
        var passthrough = AddPassthrough(canvas);

        passthrough.OnPointerDown(Pointer());

        Assert.Equal(expected is null ? [] : [expected], _received);
    }

    [Fact]
    public void A_drag_reaches_every_element_under_the_pointer_top_first_and_is_no_longer_a_click()
    {
        var canvas = UiBuilder.CreateCanvas("Canvas");
        // UpperScroll is created last and so lies on top. Unlike a press, which stops at one
        // button, the drag goes on to the element below.
        foreach (var name in new[] { "LowerScroll", "UpperScroll" })
            UiBuilder.CreateImage(name, canvas.transform, Color.white).gameObject.AddComponent<DragRecorder>().log = _received;
        var passthrough = AddPassthrough(canvas);
        var pointer = Pointer();

        passthrough.OnDrag(pointer);

        Assert.Equal(["drag UpperScroll", "drag LowerScroll"], _received);
        Assert.False(pointer.eligibleForClick);
    }

    [Fact]
    public void A_click_that_ends_a_drag_is_used_and_not_passed_on()
    {
        var canvas = UiBuilder.CreateCanvas("Canvas");
        AddButton(canvas.transform, "Button");
        var passthrough = AddPassthrough(canvas);
        var pointer = Pointer(dragging: true);

        passthrough.OnPointerClick(pointer);

        // The event is marked used although no button received it.
        Assert.True(pointer.used);
        Assert.Empty(_received);
    }

    [Fact]
    public void Each_ray_caster_forwards_a_click_to_its_own_button()
    {
        var lower = UiBuilder.CreateCanvas("Lower", sortingOrder: 0);
        AddButton(lower.transform, "LowerButton");
        var upper = UiBuilder.CreateCanvas("Upper", sortingOrder: 1);
        AddButton(upper.transform, "UpperButton");
        var passthrough = AddPassthrough(upper);
        // The casters are listed upper first, which is also the order of the expected clicks.
        // Being used by the first button does not keep the click from the second caster's button.
        passthrough.raycasters.Add(lower.GetComponent<GraphicRaycaster>()!);
        var pointer = Pointer();

        passthrough.OnPointerClick(pointer);

        Assert.Equal(["click UpperButton", "click LowerButton"], _received);
        Assert.True(pointer.used);
    }

    [Fact]
    public void With_click_passthrough_off_only_drags_go_through()
    {
        var canvas = UiBuilder.CreateCanvas("Canvas");
        var button = AddButton(canvas.transform, "Button");
        // The drag recorder sits on the button's own object, so the same element could take all
        // four events and only the setting decides which arrive.
        button.gameObject.AddComponent<DragRecorder>().log = _received;
        var passthrough = AddPassthrough(canvas);
        passthrough.allowClickPassthrough = false;
        var pointer = Pointer();

        passthrough.OnPointerDown(pointer);
        passthrough.OnPointerUp(pointer);
        passthrough.OnPointerClick(pointer);
        passthrough.OnDrag(pointer);

        Assert.Equal(["drag Button"], _received);
    }

    [Fact]
    public void A_named_ray_caster_of_a_scene_loaded_later_takes_part()
    {
        var canvas = UiBuilder.CreateCanvas("Canvas");
        var passthrough = AddPassthrough(canvas);
        // With the direct entry gone, a ray caster can only come from the name added next.
        passthrough.raycasters.Clear();
        passthrough.nameOfObjectsContainingRayCasters.Add("PopupCanvas");
        _host.Engine.Scenes.Register("Popup", _ =>
        {
            var popup = UiBuilder.CreateCanvas("PopupCanvas", sortingOrder: 5);
            AddButton(popup.transform, "PopupButton");
        });
        _host.Step();
        // No object has that name yet, so the list is still empty after a step. The lookup
        // therefore has to succeed later, once the scene exists.
        Assert.Empty(passthrough.raycasters);

        SceneManager.LoadSceneAsync("Popup");
        _host.Step();
        passthrough.OnPointerClick(Pointer());

        Assert.Equal(["click PopupButton"], _received);
    }
}
