using System.Numerics;
using Vallorin.Engine;
using Vallorin.Engine.UI;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Framework.DataAssets.Variables;

namespace Vallorin.Hud;

/// <summary>
/// Builds the battlefield's scroll view on a canvas of its own under the match interface, and the two quick-camera
/// buttons on the interface's canvas. Swiping, dragging with the mouse and the wheel all move the view.
/// </summary>
public static class BattlefieldScroll
{
    public const string LeftButtonName = "QuickCameraLeft";
    public const string RightButtonName = "QuickCameraRight";

    /// <summary>Canvas units per wheel notch: about ten notches carry the view across the valley.</summary>
    public const float WheelSensitivity = 120;

    private static readonly Color ButtonColor = new(0.2f, 0.24f, 0.32f, 0.85f);

    public static ScrollCanvas Build(Transform hudCanvas)
    {
        ArgumentNullException.ThrowIfNull(hudCanvas);
        var position = DataAsset.CreateInstance<FloatVariable>("cameraNormalizedPosition");
        var left = DataAsset.CreateInstance<VoidEventChannel>("leftQuickCameraEvent");
        var right = DataAsset.CreateInstance<VoidEventChannel>("rightQuickCameraEvent");
        var pressed = DataAsset.CreateInstance<VoidEventChannel>("onScrollViewPressedEvent");
        var boundsUpdated = DataAsset.CreateInstance<VoidEventChannel>("worldBoundsUpdatedEvent");

        // Under the interface's own canvas, so every control stays in front of the battlefield.
        var canvas = UiBuilder.CreateCanvas("BattlefieldScrollCanvas", sortingOrder: 10);
        var view = canvas.gameObject;
        var scroll = view.AddComponent<ScrollRect>();
        scroll.horizontal = true;
        scroll.vertical = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scroll.scrollSensitivity = WheelSensitivity;
        // The content catches no rays: the match interface's aiming surface takes every drag on the field and hands
        // it here while no unit is controlled, so taps still reach the units under the pointer.
        var content = UiBuilder.CreateImage("BattlefieldScrollContent", view.transform, new Color(0, 0, 0, 0));
        content.raycastTarget = false;
        var rect = content.rectTransform!;
        rect.anchorMin = new Vector2(0, 0);
        rect.anchorMax = new Vector2(0, 1);
        rect.pivot = new Vector2(0, 0.5f);
        rect.sizeDelta = new Vector2(1920, 0);
        rect.anchoredPosition = Vector2.Zero;
        content.gameObject.AddComponent<ScrollViewPressed>().pressed = pressed;
        scroll.content = rect;

        var scrollCanvas = view.AddComponent<ScrollCanvas>();
        scrollCanvas.scrollRect = scroll;
        scrollCanvas.contentRect = rect;
        scrollCanvas.scrollRectRaycaster = view.GetComponent<GraphicRaycaster>();
        scrollCanvas.cameraNormalizedPosition = position;
        scrollCanvas.onSideUpdated = Presentation.PlayersTeamData.Instance.onSideUpdated;
        scrollCanvas.worldBoundsUpdatedEventChannel = boundsUpdated;
        view.AddComponent<CameraPanView>();
        var quick = view.AddComponent<QuickCameraControls>();
        quick.leftQuickCameraEvent = left;
        quick.rightQuickCameraEvent = right;
        quick.onScrollViewPressedEvent = pressed;
        quick.worldBoundsUpdatedEvent = boundsUpdated;

        var unitCamera = view.AddComponent<CameraFollowControlledUnit>();
        unitCamera.hasDynamicUserControlCamera = Flag("hasDynamicUserControlCamera");
        unitCamera.hasMovementBasedDynamicCameraInput = Flag("hasMovementBasedDynamicCameraInput");
        var follow = DataAsset.CreateInstance<PlayerRefEventChannel>("followPlayerEventChannel");
        var spectate = view.AddComponent<CameraFollowSpectatePlayer>();
        spectate.followPlayerEventChannel = follow;
        // Taking the view in hand, by a swipe or a quick jump, ends the follow.
        spectate.actionsThatCauseFollowingPlayerToStop.AddRange([pressed, left, right]);
        BuildFollowButtons(hudCanvas, follow);
        CameraRig.Build(scrollCanvas, DataAsset.CreateInstance<VoidEventChannel>("screenChangedEventChannel"));

        var buttons = UiBuilder.CreateRect("QuickCameraButtons", hudCanvas);
        var controls = buttons.gameObject.AddComponent<QuickCameraControlButtons>();
        controls.cameraNormalizedPosition = position;
        (controls.leftButton, controls.leftCanvas) = Arrow(LeftButtonName, buttons, "<", new Vector2(0, 0.5f), new Vector2(24, 40), left);
        (controls.rightButton, controls.rightCanvas) = Arrow(RightButtonName, buttons, ">", new Vector2(1, 0.5f), new Vector2(-24, 40), right);
        return scrollCanvas;
    }

    private static BoolVariable Flag(string name)
    {
        var flag = DataAsset.CreateInstance<BoolVariable>(name);
        flag.Value = true;
        return flag;
    }

    /// <summary>One button per side to follow that side's first player, with a marker under the followed one; shown to watchers only.</summary>
    private static void BuildFollowButtons(Transform hudCanvas, PlayerRefEventChannel follow)
    {
        var root = UiBuilder.CreateRect("FollowPlayerButtons", hudCanvas, new Vector2(0.5f, 1), new Vector2(520, 96), new Vector2(0, -96));
        root.gameObject.AddComponent<WatchersOnly>();
        foreach (var (side, label, x) in new[] { (Simulation.Side.Left, "Follow Blue", -132f), (Simulation.Side.Right, "Follow Red", 132f) })
        {
            var button = UiBuilder.CreateButton("Follow" + side, root, label, background: ButtonColor, fontSize: 28);
            var rect = button.rectTransform!;
            rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0.5f, 1);
            rect.sizeDelta = new Vector2(240, 64);
            rect.anchoredPosition = new Vector2(x, 0);
            var view = button.gameObject.AddComponent<FollowPlayerButton>();
            view.overrideSide = side;
            view.button = button;
            view.selectPlayerToFollowEventChannel = follow;
            var marker = UiBuilder.CreateImage("Following" + side, button.transform, new Color(0.98f, 0.84f, 0.4f), cornerRadius: 3);
            var markerRect = marker.rectTransform!;
            markerRect.anchorMin = markerRect.anchorMax = markerRect.pivot = new Vector2(0.5f, 0);
            markerRect.sizeDelta = new Vector2(160, 6);
            markerRect.anchoredPosition = new Vector2(0, -14);
            marker.raycastTarget = false;
            var state = marker.gameObject.AddComponent<FollowPlayerStateView>();
            state.overrideSide = side;
            state.playerToFollowEventChannel = follow;
        }
    }

    private static (GameObject, CanvasGroup) Arrow(string name, Transform parent, string label, Vector2 anchor, Vector2 position, VoidEventChannel channel)
    {
        var button = UiBuilder.CreateButton(name, parent, label, () => channel.Raise(), ButtonColor, fontSize: 48);
        var rect = button.rectTransform!;
        rect.anchorMin = rect.anchorMax = anchor;
        rect.pivot = anchor;
        rect.sizeDelta = new Vector2(88, 120);
        rect.anchoredPosition = position;
        return (button.gameObject, button.gameObject.AddComponent<CanvasGroup>());
    }
}

/// <summary>Tells the quick camera that the player touched the battlefield, which stops a running pan.</summary>
public sealed class ScrollViewPressed : Behaviour, Engine.EventSystems.IPointerDownHandler
{
    public VoidEventChannel? pressed;

    public void OnPointerDown(Engine.EventSystems.PointerEventData eventData) => pressed?.Raise();
}

/// <summary>Shows its children only to a watcher (a spectator or a replay), for whom the follow buttons mean something.</summary>
public sealed class WatchersOnly : Behaviour
{
    protected override void Update()
    {
        var watching = Presentation.PlayersTeamData.Instance.Side == Simulation.Side.Spectator && Presentation.FrameView.Predicted is not null;
        foreach (Transform child in transform) child.gameObject.SetActive(watching);
    }
}
