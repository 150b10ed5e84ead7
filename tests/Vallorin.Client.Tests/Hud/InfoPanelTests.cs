/*
 * Runs the info panel's two halves separately on a headless host, joined only by the request and
 * close channels. The hold trigger is driven with a simulated mouse, and what it raises is
 * collected in a list and a counter. The manager is driven by raising the same channels by hand,
 * and its panel's visibility, text and corners are read back. Time moves only when a test steps
 * the host, so waits can be checked just short of and just past their limits.
 */
using System.Numerics;
using Vallorin.Engine;
using Vallorin.Engine.EventSystems;
using Vallorin.Engine.Headless;
using Vallorin.Engine.UI;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Hud;

namespace Vallorin.Client.Tests.Hud;

/// <summary>The hold that opens the info panel and the panel's placement and closing, on the injectable clock.</summary>
public sealed class InfoPanelTests : IDisposable
{
    /// <summary>
    /// The screen size puts the middle lines at 640 and 360, which the quadrant cases below depend
    /// on.
    /// </summary>
    private readonly HeadlessHost _host = new(1280, 720);
    private readonly IDisposable _current;
    private readonly InfoRequestDataEventChannel _requests;
    private readonly VoidEventChannel _close;
    /// <summary>
    /// Keeps each request, so a test can check both how many were raised and what they carried.
    /// </summary>
    private readonly List<InfoRequestData> _raised = [];
    private int _closes;

    public InfoPanelTests()
    {
        // The engine is made current before the first asset is created, and released before its
        // host is disposed.
        _current = _host.Engine.MakeCurrent();
        _requests = DataAsset.CreateInstance<InfoRequestDataEventChannel>("requests");
        _close = DataAsset.CreateInstance<VoidEventChannel>("close");
        _requests.Register(_raised.Add);
        _close.Register(() => _closes++);
    }

    public void Dispose()
    {
        // A test may end, or fail, with time paused, so the scale is put back while this engine is
        // still the current one.
        Time.timeScale = 1;
        _current.Dispose();
        _host.Dispose();
    }

    /// <summary>A card in the lower right of the screen with a hold trigger and a button on it.</summary>
    private (InfoPanelHoldTrigger Hold, Button Button, RectTransform Rect) Card()
    {
        var canvas = UiBuilder.CreateCanvas("Canvas");
        // One layout unit is one pixel here, so the sizes and positions below can be compared
        // directly with screen points.
        canvas.scaleMode = CanvasScaleMode.ConstantPixelSize;
        var button = UiBuilder.CreateButton("Card", canvas.transform, "Card");
        var rect = button.rectTransform!;
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.pivot = new Vector2(0.5f, 0.5f);
        // Centred on (1000, 150), the card spans 900 to 1100 across and 40 to 260 up, which is why
        // its bottom edge has its middle at (1000, 40).
        rect.sizeDelta = new Vector2(200, 220);
        rect.anchoredPosition = new Vector2(1000, 150);
        var hold = button.gameObject.AddComponent<InfoPanelHoldTrigger>();
        hold.onRequestedInfoPanelEventChannel = _requests;
        hold.onRequestInfoPanelClose = _close;
        hold.timeToHoldBeforeTriggering = 0.5f;
        hold.SetMessage("A sturdy fighter.");
        // Stepped only after the channels, hold time and message are set, so the trigger's first
        // frame already sees them.
        _host.Step();
        return (hold, button, rect);
    }

    [Fact]
    public void A_hold_past_its_time_asks_once_for_a_panel_that_stays_and_the_release_asks_for_the_close()
    {
        var (_, button, rect) = Card();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        _host.MoveMouse(rect.WorldRect.center);
        _host.SetMouseButton(MouseButton.Left, true);
        // Just short of the 0.5 second hold; the 0.1 added later brings it to 0.55.
        _host.StepSeconds(0.45);
        Assert.Empty(_raised);
        // The button under the trigger still takes the press.
        Assert.True(button.IsPressed());

        _host.StepSeconds(0.1);
        var request = Assert.Single(_raised);
        Assert.Equal("A sturdy fighter.", request.Message);
        // A time of zero means the panel stays open until a close is asked for.
        Assert.Equal(0, request.TimeToShowFor);
        // The middle of the card's bottom edge.
        Assert.Equal(new Vector2(1000, 40), request.ScreenSpacePosition);
        // Holding on for another second must not raise a second request.
        _host.StepSeconds(1);
        Assert.Single(_raised);
        Assert.Equal(0, _closes);

        _host.SetMouseButton(MouseButton.Left, false);
        _host.Step();
        Assert.Equal(1, _closes);
        // A release still over the held card clicks it.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_release_before_the_hold_time_raises_only_the_close_and_a_paused_match_holds_the_wait()
    {
        var (hold, _, rect) = Card();
        _host.MoveMouse(rect.WorldRect.center);
        _host.SetMouseButton(MouseButton.Left, true);
        _host.StepSeconds(0.3);
        _host.SetMouseButton(MouseButton.Left, false);
        _host.Step();
        // Twice the hold time passes after the release, which shows the wait was cancelled and not
        // merely unfinished.
        _host.StepSeconds(1);
        Assert.Empty(_raised);
        // The release asks for the close even though no panel was requested.
        Assert.Equal(1, _closes);

        // The wait runs on scaled time: paused, a long hold opens nothing until the match runs again.
        Time.timeScale = 0;
        // Starts the wait directly, without a pointer, so only the clock decides when the request
        // comes.
        hold.Trigger();
        _host.StepSeconds(2);
        Assert.Empty(_raised);
        Time.timeScale = 1;
        _host.StepSeconds(0.6);
        Assert.Single(_raised);
    }

    private InfoPanelManager Manager()
    {
        var canvas = UiBuilder.CreateCanvas("HudCanvas");
        canvas.scaleMode = CanvasScaleMode.ConstantPixelSize;
        var root = UiBuilder.CreateRect("InfoPanelRoot", canvas.transform);
        var panel = UiBuilder.CreateImage("InfoPanel", root, Color.black);
        var rect = panel.rectTransform!;
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        // The pivot starts in the middle, so a corner reaches the requested point only if the
        // manager places the panel by that corner.
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = new Vector2(400, 100);
        var manager = root.gameObject.AddComponent<InfoPanelManager>();
        manager.onRequestedInfoPanelEventChannel = _requests;
        manager.onRequestInfoPanelClose = _close;
        manager.panel = panel.gameObject;
        manager.message = UiBuilder.CreateText("Text", panel.transform, "");
        _host.Step();
        return manager;
    }

    /// <summary>
    /// Corners count from the bottom left: 0 bottom left, 1 top left, 2 top right, 3 bottom right.
    /// A point exactly on a middle line, such as x = 640 or y = 360, belongs to no strict quadrant
    /// and falls to 3.
    /// </summary>
    [Theory]
    // Upper right: top right corner; upper left: top left; lower left: bottom left; anything else bottom right.
    [InlineData(1000, 600, 2)]
    [InlineData(100, 600, 1)]
    [InlineData(100, 100, 0)]
    [InlineData(1000, 100, 3)]
    [InlineData(640, 600, 3)]
    [InlineData(100, 360, 3)]
    public void The_panel_brings_the_corner_of_the_points_quadrant_to_the_point(float x, float y, int corner)
    {
        var manager = Manager();
        Assert.False(manager.IsShown);
        _requests.Raise(new InfoRequestData { Message = "Hello", ScreenSpacePosition = new Vector2(x, y), TimeToShowFor = 0 });
        // The panel opens within the raise itself; no step is needed.
        Assert.True(manager.IsShown);
        Assert.Equal("Hello", manager.message!.text);
        var corners = new Vector3[4];
        ((RectTransform)manager.panel!.transform).GetWorldCorners(corners);
        Assert.Equal(new Vector2(x, y), new Vector2(corners[corner].X, corners[corner].Y));
        Assert.Equal(corner, InfoPanelManager.CornerFor(new Vector2(x, y), new Vector2(1280, 720)));
    }

    [Fact]
    public void The_middle_lines_are_whole_pixels_rounded_down()
    {
        // 1281 pixels wide: the middle is 640, so 640.5 is right of it.
        Assert.Equal(2, InfoPanelManager.CornerFor(new Vector2(640.5f, 400), new Vector2(1281, 721)));
        // Exactly on the rounded middle of 640 the point is neither left nor right, so it takes
        // the remaining corner.
        Assert.Equal(3, InfoPanelManager.CornerFor(new Vector2(640, 400), new Vector2(1281, 721)));
    }

    [Fact]
    public void A_timed_panel_closes_itself_unless_a_later_request_replaces_it_and_a_close_request_closes_any()
    {
        var manager = Manager();
        _requests.Raise(new InfoRequestData { Message = "timed", TimeToShowFor = 2 });
        _host.StepSeconds(1.9);
        Assert.True(manager.IsShown);
        _host.StepSeconds(0.2);
        Assert.False(manager.IsShown);

        _requests.Raise(new InfoRequestData { Message = "timed", TimeToShowFor = 2 });
        // Leaves half a second on the first request's timer, which the five seconds below would
        // run out if it were still pending.
        _host.StepSeconds(1.5);
        // The later request, kept open, cancels the pending timed close.
        _requests.Raise(new InfoRequestData { Message = "kept", TimeToShowFor = 0 });
        _host.StepSeconds(5);
        Assert.True(manager.IsShown);
        Assert.Equal("kept", manager.message!.text);

        _close.Raise();
        Assert.False(manager.IsShown);
    }
}
