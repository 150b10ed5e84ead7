/*
 * Assembles the small panels of the match interface in code and hands each one to the component
 * that keeps it up to date. Build runs the private builders in turn; each creates its rects,
 * images and texts, then fills the public fields of a view component, and nothing here touches the
 * display after that. The sandbox menu and the computer opponent's overlay are tied together by
 * one shared variable. HideAfter is the only piece here with behaviour of its own at run time: a
 * timer that switches its object off.
 */
using System.Numerics;
using Vallorin.Engine;
using Vallorin.Engine.Fonts;
using Vallorin.Engine.UI;
using Vallorin.Framework.DataAssets.Variables;

namespace Vallorin.Hud;

/// <summary>
/// The match interface's small panels: the team's resources under the name badge, the clock at the top, and the
/// debug button beside Pause with its sandbox menu and the computer opponent's overlay.
/// </summary>
public static class MatchPanels
{
    public const string DebugButtonName = "DebugMenu";
    public const string SandboxMenuName = "SandboxMenu";

    private static readonly Color PanelColor = new(0.11f, 0.13f, 0.18f, 0.85f);
    private static readonly Color ButtonColor = new(0.2f, 0.24f, 0.32f);
    private static readonly Color Gold = new(0.98f, 0.84f, 0.4f);
    private static readonly Color Mana = new(0.55f, 0.75f, 1f);
    private static readonly Color Muted = new(0.72f, 0.78f, 0.88f);

    /// <summary>
    /// Each call makes a complete new set of panels, so call it once per canvas. The overlay and
    /// the notifications object are not parented to hudCanvas here.
    /// </summary>
    public static void Build(Transform hudCanvas)
    {
        ArgumentNullException.ThrowIfNull(hudCanvas);
        BuildResources(hudCanvas);
        BuildClock(hudCanvas);
        BuildStatus(hudCanvas);
        // Both builders must get this same instance: the sandbox's toggle entry flips its Value,
        // and the overlay items read it in SetView to show or hide their labels.
        var aiDebugMode = DataAsset.CreateInstance<BoolVariable>("aiDebugMode");
        BuildSandbox(hudCanvas, aiDebugMode);
        BuildAiOverlay(aiDebugMode);
    }

    private static void BuildResources(Transform parent)
    {
        var root = UiBuilder.CreateRect("TeamResources", parent, new Vector2(0, 1), new Vector2(520, 60), new Vector2(24, -72));
        var view = root.gameObject.AddComponent<TeamResourcesView>();
        var panel = UiBuilder.CreateImage("ResourcesPanel", root, PanelColor, cornerRadius: 14);
        panel.rectTransform!.Stretch();
        // Display-only graphics give up raycasts so that a press on them goes on to whatever lies
        // beneath, such as the aiming surface.
        panel.raycastTarget = false;
        // The view sits on the root and gets the panel as a separate object, so switching the
        // panel off leaves the view's own object active. The warning, reconnect and objective
        // panels below are split the same way.
        view.resourcesPanel = panel.gameObject;
        // Columns step by 170. A pair takes 66 + 100 = 166, so Gold runs from 16 to 182 and Mana
        // starts at 186.
        view.goldText = Pair(panel.transform, "Gold", Gold, 16);
        view.manaText = Pair(panel.transform, "Mana", Mana, 186);
        view.populationText = Pair(panel.transform, "Units", Muted, 356);
    }

    /// <summary>A caption and its value, side by side, <paramref name="x"/> from the panel's left edge; answers the value's text.</summary>
    private static Text Pair(Transform parent, string caption, Color color, float x)
    {
        var label = UiBuilder.CreateText(caption + "Caption", parent, caption, 22, TextAnchor.MiddleLeft, Muted);
        Place(label.rectTransform!, new Vector2(0, 0.5f), new Vector2(70, 44), new Vector2(x, 0));
        label.raycastTarget = false;
        var value = UiBuilder.CreateText(caption + "Value", parent, "", 30, TextAnchor.MiddleLeft, color);
        Place(value.rectTransform!, new Vector2(0, 0.5f), new Vector2(100, 44), new Vector2(x + 66, 0));
        value.raycastTarget = false;
        return value;
    }

    private static void BuildClock(Transform parent)
    {
        var panel = UiBuilder.CreateImage("ClockPanel", parent, PanelColor, cornerRadius: 14);
        Place(panel.rectTransform!, new Vector2(0.5f, 1), new Vector2(150, 56), new Vector2(0, -24));
        panel.raycastTarget = false;
        var clock = UiBuilder.CreateText("GameTime", panel.transform, "", 32);
        clock.rectTransform!.Stretch();
        clock.raycastTarget = false;
        clock.gameObject.AddComponent<GameTimeDisplay>();
    }

    /// <summary>The round trip and its warning, the reconnect panel, status lines, the simulation's toasts and the objective.</summary>
    private static void BuildStatus(Transform parent)
    {
        var latency = UiBuilder.CreateText("Latency", parent, "", 22, TextAnchor.MiddleLeft, Muted);
        // Sits just right of the resources, which end at 24 + 520 = 544, and shares their middle
        // line: 86 + 16 and 72 + 30 are both 102 below the top.
        Place(latency.rectTransform!, new Vector2(0, 1), new Vector2(160, 32), new Vector2(548, -86));
        latency.raycastTarget = false;
        latency.gameObject.AddComponent<LatencyDisplay>();

        var warningRoot = UiBuilder.CreateRect("LatencyWarningRoot", parent);
        var warning = UiBuilder.CreateImage("LatencyWarning", warningRoot, new Color(0.55f, 0.16f, 0.12f, 0.9f), cornerRadius: 12);
        Place(warning.rectTransform!, new Vector2(0, 1), new Vector2(300, 44), new Vector2(24, -140));
        warning.raycastTarget = false;
        var warningText = UiBuilder.CreateText("LatencyWarningText", warning.transform, "Slow connection", 24);
        warningText.rectTransform!.Stretch();
        warningText.raycastTarget = false;
        warningRoot.gameObject.AddComponent<LatencyWarningPanel>().panel = warning.gameObject;

        var backend = Online.BackendAssets.Current;
        var reconnectRoot = UiBuilder.CreateRect("ReconnectRoot", parent);
        var reconnect = UiBuilder.CreateImage("ReconnectPanel", reconnectRoot, PanelColor, cornerRadius: 20);
        Place(reconnect.rectTransform!, new Vector2(0.5f, 0.5f), new Vector2(520, 120), new Vector2(0, 160));
        var reconnectText = UiBuilder.CreateText("ReconnectText", reconnect.transform, "Reconnecting to the match…", 30);
        reconnectText.rectTransform!.Stretch();
        var panel = reconnectRoot.gameObject.AddComponent<InGameReconnectStatusPanel>();
        panel.panel = reconnect.gameObject;
        panel.connectionStatusData = backend.connectionStatusData;
        // Taken from the same data object the panel reads, so the change it hears about and the
        // status it shows belong together.
        panel.onConnectionStatusChanged = backend.connectionStatusData.onConnectionStatusChanged;

        var lines = UiBuilder.CreateRect("StatusLines", parent, new Vector2(0.5f, 1), new Vector2(700, 200), new Vector2(0, -170));
        var layout = lines.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 4;
        var template = UiBuilder.CreateText("StatusLine", lines, "", 24, color: Muted);
        // At 32 high with a spacing of 4, five lines take 176 of the 200 available; a sixth would
        // need 212.
        template.rectTransform!.sizeDelta = new Vector2(700, 32);
        template.raycastTarget = false;
        lines.gameObject.AddComponent<OnlineStatusInGameNotificationsView>().template = template;

        var notifications = new GameObject("InGameNotifications").AddComponent<InGameNotifications>();
        notifications.gold = ResourceIcons.Draw(NotificationIcon.Gold);
        notifications.crystal = ResourceIcons.Draw(NotificationIcon.Crystal);
        notifications.population = ResourceIcons.Draw(NotificationIcon.Population);

        var objectiveRoot = UiBuilder.CreateRect("ObjectiveRoot", parent);
        var objective = UiBuilder.CreateImage("ObjectivePanel", objectiveRoot, PanelColor, cornerRadius: 20);
        Place(objective.rectTransform!, new Vector2(0.5f, 1), new Vector2(620, 80), new Vector2(0, -100));
        objective.raycastTarget = false;
        var objectiveText = UiBuilder.CreateText("ObjectiveText", objective.transform, "", 34, color: Gold);
        objectiveText.rectTransform!.Stretch();
        objectiveText.raycastTarget = false;
        var view = objectiveRoot.gameObject.AddComponent<GameObjectiveView>();
        view.panel = objective.gameObject;
        view.text = objectiveText;
        // Goes on the panel itself, not the root, because its timer restarts when its own object
        // is enabled. Setting seconds after AddComponent is fine, as OnEnable only records the
        // time.
        objective.gameObject.AddComponent<HideAfter>().seconds = ObjectiveSeconds;
        objective.gameObject.SetActive(false);
    }

    /// <summary>How long the objective stays up once shown.</summary>
    public const float ObjectiveSeconds = 5;

    private static void BuildSandbox(Transform parent, BoolVariable aiDebugMode)
    {
        var menu = UiBuilder.CreateImage(SandboxMenuName, parent, new Color(0, 0, 0, 0.45f));
        menu.rectTransform!.Stretch();
        var panel = UiBuilder.CreateImage("SandboxPanel", menu.transform, PanelColor, cornerRadius: 20);
        Place(panel.rectTransform!, new Vector2(0.5f, 0.5f), new Vector2(480, 700), new Vector2(0, 40));
        var title = UiBuilder.CreateText("SandboxTitle", panel.transform, "Sandbox", 38);
        Place(title.rectTransform!, new Vector2(0.5f, 1), new Vector2(440, 64), new Vector2(0, -12));
        var list = UiBuilder.CreateRect("SandboxButtons", panel.transform, new Vector2(0.5f, 1), new Vector2(420, 560), new Vector2(0, -84));
        var buttons = list.gameObject.AddComponent<SandboxDebugButtons>();
        buttons.aiDebugMode = aiDebugMode;
        // Called by the "Win" entry after it sends its command.
        buttons.closeSandboxMenu = () => menu.gameObject.SetActive(false);
        // One card for each of the seven entries in SandboxDebugButtons.Buttons(); change both
        // together. Cards are 64 high and step by 74, so the last ends at 444 + 64 = 508, inside
        // the list's 560.
        for (var i = 0; i < 7; i++)
        {
            // Left without title or click handler, since SandboxDebugButtons.Setup sets the title
            // and clears all listeners before adding its own; a handler added here would be lost.
            var button = UiBuilder.CreateButton("SandboxButton" + i, list, "", background: ButtonColor, fontSize: 26);
            Place(button.rectTransform!, new Vector2(0.5f, 1), new Vector2(400, 64), new Vector2(0, -i * 74));
            var card = button.gameObject.AddComponent<SandboxDebugButton>();
            card.button = button;
            card.text = button.GetComponentInChildren<Text>(includeInactive: true);
        }
        var close = UiBuilder.CreateButton("SandboxClose", panel.transform, "Close", () => menu.gameObject.SetActive(false), ButtonColor, 26);
        Place(close.rectTransform!, new Vector2(0.5f, 0), new Vector2(200, 56), new Vector2(0, 14));
        menu.gameObject.SetActive(false);

        // Parented to the canvas rather than the menu, so it stays usable while the menu is
        // inactive.
        var open = UiBuilder.CreateButton(DebugButtonName, parent, "Debug", () => menu.gameObject.SetActive(true), ButtonColor, 26);
        Place(open.rectTransform!, new Vector2(1, 1), new Vector2(140, 72), new Vector2(-240, -24));
        // The component shows and hides this same button. Its Start subscribes to isAdmin, so the
        // flag has to be assigned before then; a later change of the flag runs Setup again even
        // while the button is hidden.
        open.gameObject.AddComponent<ShouldShowDebugMenuButton>().isAdmin = AdminFlag.Instance;
    }

    private static void BuildAiOverlay(BoolVariable aiDebugMode)
    {
        var root = new GameObject("TeamAiOverlay");
        root.AddComponent<TeamVariablesDebugView>();
        // Both items must be direct children of the root, whose view lists teams and sides by item
        // type under its own transform. SetView replaces only x and keeps y, so the heights 5.5
        // and 6.5 hold side numbers above team numbers.
        Item<TeamVariableItem>(root.transform, "TeamAiItem", 5.5f, Color.white, aiDebugMode);
        Item<SideTeamAiVariableItem>(root.transform, "SideAiItem", 6.5f, Gold, aiDebugMode);
    }

    private static void Item<T>(Transform parent, string name, float height, Color color, BoolVariable shownWhile) where T : TeamAiVariableItem, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent);
        go.transform.position = new Vector3(0, height, 0);
        var item = go.AddComponent<T>();
        // Read once, when the item makes its label on first being shown; setting it later does not
        // recolour the label.
        item.labelColor = color;
        item.shownWhile = shownWhile;
    }

    /// <summary>
    /// The pivot equals the anchor, so position is the offset between the same point on the rect
    /// and on its parent, with negative y going down. The debug button, anchored at (1, 1) with
    /// position (-240, -24), has its right edge 240 from the canvas's right and its top 24 below
    /// the canvas's top.
    /// </summary>
    private static void Place(RectTransform rect, Vector2 anchor, Vector2 size, Vector2 position)
    {
        rect.anchorMin = rect.anchorMax = anchor;
        rect.pivot = anchor;
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
    }
}

/// <summary>Hides its object a while after each time it is shown.</summary>
public sealed class HideAfter : Behaviour
{
    public float seconds = 5;
    private float _shownAt;

    /// <summary>
    /// Only a change from inactive to active restarts the wait; activating an object that is
    /// already showing does not extend it.
    /// </summary>
    protected override void OnEnable() => _shownAt = Time.time;

    protected override void Update()
    {
        // Shown at time 12 with 5 seconds, the object goes off in the first update at 17 or later.
        // Zero hides it at its first update.
        if (Time.time - _shownAt >= seconds) gameObject.SetActive(false);
    }
}
