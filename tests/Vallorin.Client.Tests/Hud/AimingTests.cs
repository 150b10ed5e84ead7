/*
 * Drives the aiming surface with simulated mouse and touch input and checks both the aim it gives
 * and where its taps end up. The constructor builds a started match's local input, a camera, a
 * clickable scene object, and a canvas with the surface and one button. Tests then press, move and
 * release, and read the result from the surface's Aim or from Poll, which builds the simulation
 * input. The click list and the two counters tell whether the scene object, the button or the info
 * box channel reacted.
 */
using System.Numerics;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.EventSystems;
using Vallorin.Engine.Headless;
using Vallorin.Engine.UI;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Hud;
using Vallorin.Match;
using Vallorin.Presentation;
using Vallorin.Simulation;
using Input = Vallorin.Simulation.Input;

namespace Vallorin.Client.Tests.Hud;

/// <summary>
/// The mouse on the match interface, pointer 0 on the headless backend (screen origin bottom left): a drag aims, a
/// click or a hold taps what lies under the surface, and a release still over a held control clicks it.
/// </summary>
public sealed class AimingTests : IDisposable
{
    private static readonly Vector2 Middle = new(640, 360);

    private readonly HeadlessHost _host = new(1280, 720);
    private readonly IDisposable _current;
    private readonly LocalInput _local;
    private readonly DirectionalAimingInput _surface;
    private readonly ClickRecorder _ground;
    private readonly Button _button;
    private int _buttonClicks;
    private int _infoBoxesClosed;

    public AimingTests()
    {
        // The engine is made current before any object is created, and Dispose gives this up only
        // after the objects' last step.
        _current = _host.Engine.MakeCurrent();
        var go = new GameObject("LocalInput");
        _local = go.AddComponent<LocalInput>();
        var loading = DataAsset.CreateInstance<GameLoadingData>("loading");
        loading.IsGameStarted.Value = true;
        _local.gameLoadingData = loading;
        PlayersTeamData.Instance.Side = Side.Left;

        var camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.orthographic = true;
        // Half the view height is 12, so 720 pixels show 24 units, or 30 pixels a unit. The unit's
        // sphere of radius 2 thus reaches about 60 pixels around the middle of the screen.
        camera.orthographicSize = 12;
        camera.transform.position = new Vector3(0, 0, -20);
        // A scene object that handles clicks, in the middle of the screen, as a unit's selection target would.
        var unit = new GameObject("Unit");
        unit.AddComponent<SphereCollider>().radius = 2;
        _ground = unit.AddComponent<ClickRecorder>();

        var canvas = UiBuilder.CreateCanvas("GameUICanvas", sortingOrder: 100);
        _surface = MatchHudInput.BuildAimingSurface(canvas.transform, _local);
        var closes = DataAsset.CreateInstance<VoidEventChannel>("closes");
        closes.Register(() => _infoBoxesClosed++);
        _surface.eventThatClosesInfoBoxes = closes;
        _button = UiBuilder.CreateButton("Card", canvas.transform, "Card", () => _buttonClicks++);
        // Anchors and pivot in the bottom left corner make the card cover (150, 150) and (190,
        // 120), but neither the middle nor (600, 360).
        _button.rectTransform!.anchorMin = _button.rectTransform.anchorMax = _button.rectTransform.pivot = Vector2.Zero;
        _button.rectTransform.sizeDelta = new Vector2(300, 300);
        _button.rectTransform.anchoredPosition = Vector2.Zero;
        _host.Step();
    }

    public void Dispose()
    {
        // The poll's subscription is process-wide; it ends with its object.
        EngineObject.Destroy(_local.gameObject);
        // Gives the destruction a frame while this engine is still current.
        _host.Step();
        _current.Dispose();
        _host.Dispose();
    }

    private sealed class ClickRecorder : Behaviour, IPointerClickHandler
    {
        /// <summary>
        /// Keeps the world position of each hit, so a test can check the point as well as the
        /// count.
        /// </summary>
        public readonly List<Vector3> Clicks = [];

        public void OnPointerClick(PointerEventData eventData) => Clicks.Add(eventData.pointerCurrentRaycast.worldPosition);
    }

    /// <summary>
    /// Leaves the button down; the caller ends the press with Release, which lets go wherever the
    /// pointer was last moved.
    /// </summary>
    private void Press(Vector2 at)
    {
        _host.MoveMouse(at);
        _host.SetMouseButton(MouseButton.Left, true);
        _host.Step();
    }

    private void MoveTo(Vector2 at)
    {
        _host.MoveMouse(at);
        _host.Step();
    }

    private void Release()
    {
        _host.SetMouseButton(MouseButton.Left, false);
        _host.Step();
    }

    /// <summary>
    /// Does not step the host, so several calls in a row read the same moment. It fails the test if
    /// no input can be built.
    /// </summary>
    private Input Poll()
    {
        Assert.True(_local.TryBuildInput(out var input));
        return input;
    }

    [Theory]
    // Half the width gives half the aim; both axes are measured against the width; beyond it the length stays 1.
    [InlineData(640, 0, 1, 0.5, 0)]
    [InlineData(0, -360, 1, 0, -0.28125)]
    [InlineData(320, 0, 2, 0.5, 0)]
    [InlineData(-2560, 0, 1, -1, 0)]
    [InlineData(1280, 1280, 1, 0.70710677, 0.70710677)]
    public void A_drag_offset_over_the_screen_width_is_the_aim_at_most_length_1(float dx, float dy, float factor, float x, float y)
    {
        var aim = DirectionalAimingInput.AimOf(new Vector2(dx, dy), 1280, factor);
        Assert.Equal(x, aim.X, 4);
        Assert.Equal(y, aim.Y, 4);
        // A width of zero gives no aim instead of a division by zero.
        Assert.Equal(Vector2.Zero, DirectionalAimingInput.AimOf(new Vector2(10, 10), 0, 1));
    }

    [Fact]
    public void A_drag_aims_through_the_poll_and_its_end_counts_as_released_for_half_a_second_but_taps_nothing()
    {
        Press(Middle);
        MoveTo(Middle + new Vector2(-40, -20));
        // Down and to the left: the screen's y grows upward, so the aim points down.
        MoveTo(Middle + new Vector2(-320, -160));
        // Measured from the point of the press, not from where the drag was recognised: -320 /
        // 1280 = -0.25 and -160 / 1280 = -0.125.
        Assert.Equal(new Vector2(-0.25f, -0.125f), _surface.Aim);
        var aim = Poll().Aim;
        Assert.InRange(aim.X.ToFloat(), -0.26f, -0.24f);
        Assert.True(aim.Y.ToFloat() < -0.1f);
        Assert.False(Poll().AimReleased);

        Release();
        Assert.Equal(Vector2.Zero, _surface.Aim);
        Assert.Equal(FixedVector2.Zero, Poll().Aim);
        Assert.True(Poll().AimReleased);
        // 0.45 s is still within the half second; the further 0.06 s makes 0.51 and ends it.
        _host.StepTime(0.45);
        Assert.True(Poll().AimReleased);
        _host.StepTime(0.06);
        Assert.False(Poll().AimReleased);
        // The press began over the scene object, so a drag's end mistaken for a tap would show up
        // here.
        Assert.Empty(_ground.Clicks);
        Assert.Equal(0, _infoBoxesClosed);
    }

    [Fact]
    public void A_click_and_a_hold_on_the_surface_are_taps_routed_to_the_scene_object_under_them()
    {
        _host.Click(Middle);
        var hit = Assert.Single(_ground.Clicks);
        // The camera looks along z from -20, so the ray meets the sphere of radius 2 at its near
        // side, z = -2.
        Assert.Equal(-2, hit.Z, 3);
        Assert.Equal(1, _infoBoxesClosed);

        // Two pixels off the middle is still over the sphere, and the long hold without a drag
        // counts as a tap.
        Press(Middle + new Vector2(2, 1));
        _host.StepSeconds(1.5);
        Release();
        Assert.Equal(2, _ground.Clicks.Count);
        Assert.Equal(0, _buttonClicks);
        // Only the end of a drag sets the flag; a tap leaves it off.
        Assert.False(Poll().AimReleased);

        // Nothing under the tap: nothing happens.
        _host.Click(new Vector2(1200, 700));
        Assert.Equal(2, _ground.Clicks.Count);
    }

    [Fact]
    public void A_release_still_over_a_held_control_clicks_it_and_one_moved_off_it_clicks_nothing()
    {
        Press(new Vector2(150, 150));
        // Further than the drag threshold, but still on the card: the card keeps the press.
        MoveTo(new Vector2(190, 120));
        _host.StepSeconds(0.8);
        Release();
        Assert.Equal(1, _buttonClicks);

        Press(new Vector2(150, 150));
        // This point is 40 pixels from the middle and so over the sphere, yet the scene object
        // gets no click and the surface no aim, because the press still belongs to the card.
        MoveTo(new Vector2(600, 360));
        Release();
        Assert.Equal(1, _buttonClicks);
        Assert.Empty(_ground.Clicks);
        Assert.Equal(FixedVector2.Zero, Poll().Aim);
    }

    [Fact]
    public void A_UI_element_under_the_tap_takes_it_even_without_a_handler_and_the_scene_behind_gets_nothing()
    {
        // Under the surface, so the tap reaches the surface and its routing finds the element first.
        var lower = UiBuilder.CreateCanvas("Lower", sortingOrder: MatchHudInput.AimingSurfaceSortingOrder - 1);
        var image = UiBuilder.CreateImage("Backdrop", lower.transform, new Color(0, 0, 0, 0.1f));
        _host.Step();

        _host.Click(Middle);
        Assert.Empty(_ground.Clicks);
        // The info boxes close for the tap even though nothing took the click.
        Assert.Equal(1, _infoBoxesClosed);

        // With the backdrop inactive the same click gets through, which shows that the backdrop
        // alone had stopped it.
        image.gameObject.SetActive(false);
        _host.Click(Middle);
        Assert.Single(_ground.Clicks);
    }

    [Fact]
    public void A_tap_while_another_pointer_aims_reaches_nothing()
    {
        // The touch is pointer 1, apart from the mouse's pointer 0. Its second position is far
        // enough from the first to start a drag.
        _host.Touch(1, new Vector2(900, 500));
        _host.Step();
        _host.Touch(1, new Vector2(700, 420));
        _host.Step();
        Assert.NotEqual(Vector2.Zero, _surface.Aim);

        _host.Click(Middle);
        Assert.Empty(_ground.Clicks);
        // Once the touch is lifted the same click arrives, so the refusal depended on the other
        // pointer's aim and not on the place.
        _host.TouchUp(1);
        _host.Click(Middle);
        Assert.Single(_ground.Clicks);
    }

    [Fact]
    public void The_right_button_neither_aims_nor_taps()
    {
        _host.Click(Middle, MouseButton.Right);
        Assert.Empty(_ground.Clicks);
        Assert.Equal(0, _infoBoxesClosed);

        _host.MoveMouse(Middle);
        _host.SetMouseButton(MouseButton.Right, true);
        _host.Step();
        // With the left button this offset would aim at about 300 / 1280 = 0.23, so a zero aim
        // shows that the button was refused.
        _host.MoveMouse(Middle + new Vector2(300, 0));
        _host.Step();
        Assert.Equal(Vector2.Zero, _surface.Aim);
        _host.SetMouseButton(MouseButton.Right, false);
        _host.Step();
        Assert.False(Poll().AimReleased);
    }
}
