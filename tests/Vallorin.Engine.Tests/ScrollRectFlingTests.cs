/*
 * Drives a ScrollRect with hand-made pointer events and direct changes of position or velocity,
 * and checks where the content comes to rest. The view is 400 wide and the content 5000, anchored
 * at the left edge, so its X runs from 0 down to -4600. xUnit makes a new instance per test, so
 * each one starts with a fresh host and view. Stepping the host moves the content between events.
 */
using System.Numerics;
using Vallorin.Engine.EventSystems;
using Vallorin.Engine.Headless;
using Vallorin.Engine.UI;

namespace Vallorin.Engine.Tests;

/// <summary>A horizontal scroll view whose fling follows the finger slowly (flick sensitivity 1).</summary>
public sealed class ScrollRectFlingTests : IDisposable
{
    /// <summary>
    /// Created by the field initializer, so the engine exists before the constructor builds its
    /// objects.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly ScrollRect _scroll;
    private readonly RectTransform _content;

    public ScrollRectFlingTests()
    {
        var canvas = UiBuilder.CreateCanvas("Canvas");
        // Keeps one canvas unit equal to one pixel, so pointer distances and content distances can
        // be compared directly.
        canvas.scaleMode = CanvasScaleMode.ConstantPixelSize;
        var view = UiBuilder.CreateRect("View", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(400, 300));
        _content = UiBuilder.CreateRect("Content", view, new Vector2(0, 0.5f), new Vector2(5000, 300));
        _scroll = view.gameObject.AddComponent<ScrollRect>();
        _scroll.content = _content;
        _scroll.flickSensitivity = 1;
        _scroll.vertical = false;
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private float X => _content.anchoredPosition.X;

    private PointerEventData Pointer(Vector2 position) =>
        new(EventSystem.current) { position = position, pressPosition = position, button = MouseButton.Left };

    /// <summary>Drags left at 600 units per second, one step per 60 Hz frame, for one second.</summary>
    private void SteadyDrag()
    {
        var pointer = Pointer(new Vector2(640, 360));
        _scroll.OnInitializePotentialDrag(pointer);
        _scroll.OnBeginDrag(pointer);
        for (var frame = 0; frame < 60; frame++)
        {
            // 10 units a frame at 60 frames a second is 600 units per second, and 600 units in
            // total.
            pointer.position -= new Vector2(10, 0);
            _scroll.OnDrag(pointer);
            _host.Step();
        }
        _scroll.OnEndDrag(pointer);
    }

    [Theory]
    [InlineData(0f, 60f)]
    [InlineData(1f, -60f)]
    public void A_content_narrower_than_the_view_rests_by_its_pivot(float pivot, float push)
    {
        _content.anchorMin = _content.anchorMax = _content.pivot = new Vector2(pivot, 0.5f);
        _content.sizeDelta = new Vector2(200, 300);
        _host.Step();
        // Content of 200 in a view of 400 has no range to scroll, so the normalized position can
        // only be one of the ends.
        Assert.Contains(_scroll.horizontalNormalizedPosition, new[] { 0f, 1f });

        // Pushed 60 units into the view from the side its pivot holds to; within a second it must
        // return to 0.
        _content.anchoredPosition = new Vector2(push, 0);
        _host.StepSeconds(1);

        Assert.Equal(0f, X, 0.5f);
        Assert.Contains(_scroll.horizontalNormalizedPosition, new[] { 0f, 1f });
    }

    [Fact]
    public void Released_past_the_edge_the_content_springs_back_without_inertia()
    {
        // 100 units to the right of the limit at 0, with no drag and no velocity to start from.
        _content.anchoredPosition = new Vector2(100, 0);

        _host.StepSeconds(0.5);
        Assert.Equal(0f, X, 1f);
        _host.StepSeconds(1);

        Assert.Equal(0f, X, 0.01f);
        Assert.Equal(0f, _scroll.velocity.X, 0.01f);
    }

    [Fact]
    public void A_steady_drag_leaves_a_fling_that_follows_the_finger_slowly_and_decays()
    {
        SteadyDrag();
        // Each frame moves the velocity 1/60 of the way to the finger's -600. After 60 frames
        // (59/60)^60, about 0.365, of the gap is left, which gives about -381.
        var expected = -600f * (1f - MathF.Pow(59f / 60f, 60));
        Assert.Equal(expected, _scroll.velocity.X, 5f);

        _host.StepSeconds(1);

        // One second of decay leaves 0.135 of the velocity, here about -51.
        Assert.Equal(expected * 0.135f, _scroll.velocity.X, 2f);
    }

    [Fact]
    public void Without_flick_sensitivity_a_drag_leaves_no_fling()
    {
        _scroll.flickSensitivity = 0;
        // A velocity left from before, to show that the drag clears it as well as adding none.
        _scroll.velocity = new Vector2(-300, 0);

        SteadyDrag();
        var released = X;
        _host.StepSeconds(1);

        Assert.Equal(Vector2.Zero, _scroll.velocity);
        Assert.Equal(released, X);
        Assert.Equal(-600f, released, 1f);
    }

    [Fact]
    public void A_velocity_below_one_unit_per_second_stops()
    {
        _content.anchoredPosition = new Vector2(-1000, 0);
        // Just under the limit of 1, so the velocity drops to zero before it moves the content at
        // all.
        _scroll.velocity = new Vector2(-0.9f, 0);

        _host.Step();

        Assert.Equal(Vector2.Zero, _scroll.velocity);
        Assert.Equal(-1000f, X);
    }

    [Fact]
    public void The_normalized_position_sets_and_reads_the_content_place_and_reports_changes()
    {
        var reported = new List<Vector2>();
        _scroll.onValueChanged.AddListener(reported.Add);

        _scroll.horizontalNormalizedPosition = 0.5f;
        _host.Step();

        // The range is 5000 - 400 = 4600, and half of it to the left is -2300.
        Assert.Equal(-2300f, X, 0.01f);
        Assert.Equal(0.5f, _scroll.horizontalNormalizedPosition, 4);
        // Setting the position and running a frame must give one report, not two.
        Assert.Equal(0.5f, Assert.Single(reported).X, 4);
    }

    [Fact]
    public void The_wheel_scrolls_a_horizontal_view_sideways()
    {
        _content.anchoredPosition = new Vector2(-1000, 0);
        _scroll.scrollSensitivity = 40;

        _scroll.OnScroll(new PointerEventData(EventSystem.current) { scrollDelta = new Vector2(0, 1) });

        // One notch times a sensitivity of 40 moves the content 40 to the left. The event changes
        // the position directly, without a frame.
        Assert.Equal(-1040f, X);
    }
}
