using System.Numerics;
using Vallorin.Engine;
using Vallorin.Engine.Cameras;
using Vallorin.Engine.Headless;
using Vallorin.Engine.UI;
using Vallorin.Hud;
using Vallorin.Presentation;

namespace Vallorin.Client.Tests.Hud;

/// <summary>The battlefield's scroll view over a world 100 wide, on a 1000 × 500 screen.</summary>
public sealed class BattlefieldScrollTests : IDisposable
{
    private readonly HeadlessHost _host = new(1000, 500);
    private readonly IDisposable _current;
    private readonly Transform _dolly;
    private readonly ScrollCanvas _scroll;

    public BattlefieldScrollTests()
    {
        _current = _host.Engine.MakeCurrent();
        new GameObject("Bounds") { tag = MapScenes.BoundsColliderTag }.AddComponent<BoundsExtent>().Size = new Vector2(100, 12);
        _dolly = new GameObject("Dolly") { tag = MapScenes.DollyTag }.transform;
        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 5;
        cameraObject.transform.position = new Vector3(0, 2, -20);
        cameraObject.AddComponent<CameraBrain>();
        var shot = new GameObject("Shot") { tag = MapScenes.MainVirtualCameraTag };
        shot.transform.position = cameraObject.transform.position;
        var vc = shot.AddComponent<VirtualCamera>();
        vc.Follow = _dolly;
        vc.FollowOffset = new Vector3(0, 2, -20);
        vc.Lens = new LensSettings { Orthographic = true, OrthographicSize = 5, NearClipPlane = 0.3f, FarClipPlane = 1000, FieldOfView = 60 };
        var hud = UiBuilder.CreateCanvas("Hud", sortingOrder: 100, referenceResolution: new Vector2(1000, 500));
        // The surface that takes the field's drags hands them to the view, as in the match interface.
        MatchHudInput.BuildAimingSurface(hud.transform, null).battlefield = _scroll = BattlefieldScroll.Build(hud.transform);
        _host.Step(5);
    }

    public void Dispose()
    {
        _current.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void The_view_measures_what_one_screen_shows_and_scrolls_the_dolly_inside_the_world()
    {
        Assert.True(_scroll.IsSetup);
        // The lens is fitted to the 2:1 window; the view measures what that lens shows.
        var shown = 2 * VirtualCamera.FindWithTag(MapScenes.MainVirtualCameraTag)!.Lens.OrthographicSize * 2;
        Assert.Equal(shown, _scroll.ScreenWidthInWorldCoordinates, 3);
        Assert.Equal(100 - shown, _scroll.WorldWidth, 3);

        _scroll.SetCameraPosition(-100);
        _host.Step();
        Assert.Equal(-_scroll.WorldWidth / 2, _dolly.position.X, 3);
        _scroll.SetCameraPosition(25);
        _host.Step();
        Assert.Equal(25, _dolly.position.X, 2);
    }

    [Fact]
    public void Dragging_the_battlefield_left_and_the_wheel_move_the_view()
    {
        _scroll.SetCameraPosition(0);
        _host.Step();
        var input = _host.Input;
        input.MousePosition = new Vector2(700, 250);
        input.MouseButtons[0] = true;
        _host.Step();
        for (var x = 690; x >= 400; x -= 10)
        {
            input.MousePosition = new Vector2(x, 250);
            _host.Step();
        }
        input.MouseButtons[0] = false;
        _host.Step(30);
        var afterDrag = _dolly.position.X;
        Assert.True(afterDrag > 5, $"dolly at {afterDrag}");

        input.PendingWheel = new Vector2(0, -3);
        _host.Step(3);
        Assert.NotEqual(afterDrag, _dolly.position.X, 2);
    }

    [Fact]
    public void The_quick_camera_buttons_fade_at_the_end_they_would_jump_past()
    {
        var left = GameObject.Find(BattlefieldScroll.LeftButtonName)!.GetComponent<CanvasGroup>()!;
        var right = GameObject.Find(BattlefieldScroll.RightButtonName)!.GetComponent<CanvasGroup>()!;
        _scroll.SetCameraPosition(-40);
        _host.Step(2);
        Assert.Equal((0.2f, false, 1f, true), (left.alpha, left.interactable, right.alpha, right.interactable));
        _scroll.SetCameraPosition(40);
        _host.Step(2);
        Assert.Equal((1f, true, 0.2f, false), (left.alpha, left.interactable, right.alpha, right.interactable));
    }

    [Theory]
    // Presets: a base clamped to -40, a capture point at -10, one at 10 and a base at 40.
    [InlineData(40, "Right", 3)] // the last preset stays the last
    [InlineData(-40, "Left", 0)]
    [InlineData(-3, "Left", 0)] // between two, from the nearest (-10) one to its left
    [InlineData(3, "Right", 3)] // nearest is 10
    [InlineData(0, "Right", 2)] // equal distances: the first (-10) is nearest
    public void A_quick_jump_goes_one_past_the_nearest_preset(float x, string direction, int expected)
    {
        float[] presets = [-40, -10, 10, 40];
        Assert.Equal(expected, QuickCameraControls.NextPresetIndex(presets, x, Enum.Parse<QuickCameraDirection>(direction)));
    }

    [Fact]
    public void The_content_is_wide_enough_for_a_swipe_across_the_world_to_cross_it()
    {
        Assert.Equal(5200, ScrollCanvas.ContentWidth(1000, 80, 20), 3);
        Assert.Equal(-40, ScrollCanvas.NormalizedToWorld(80, 0));
        Assert.Equal(40, ScrollCanvas.NormalizedToWorld(80, 1));
        Assert.Equal(0.75f, ScrollCanvas.WorldToNormalized(80, 20));
        // A world no wider than the screen keeps the camera at its middle.
        Assert.Equal(0.5f, ScrollCanvas.WorldToNormalized(0, 7));
    }

    [Theory]
    [InlineData(0, 10, 0, "Left", false, 3.75f)] // half way to the front is a quarter screen; the limit is 0.1875 screens
    [InlineData(0, -10, 0, "Right", false, -3.75f)]
    [InlineData(0, -10, 0, "Left", false, 0)] // never away from the enemy
    [InlineData(0, 10, 0, "Left", true, 0)] // a miner stays centred
    [InlineData(0, 10, 0.1f, "Left", false, 5)] // running at the enemy raises the limit past the half way
    [InlineData(0, 100, 0, "Left", false, 2)] // a far front leans only a tenth of a screen
    public void A_controlled_unit_leans_the_camera_towards_the_enemy_front(float x, float front, float extra, string side, bool miner, float expected)
    {
        Assert.Equal(expected, CameraFollowControlledUnit.Lean(x, front, 20, extra, Enum.Parse<Simulation.Side>(side), miner), 3);
    }
}
