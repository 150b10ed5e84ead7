/*
 * Builds the toast, choice dialog and loading screen in code and keeps one inactive copy source of
 * each per engine. A load by resource path goes through Current to a property, which runs its
 * builder on the first read and returns the stored object from then on. Each builder starts from
 * the shared root helper, lays out its children, then adds the behaviour that drives the template
 * and hands it the parts it needs. The dialog and the loading screen also take their cue, channel
 * and flag from ShellAssets, so they work with the same instances as the rest of the shell.
 */
using System.Numerics;
using Vallorin.Engine;
using Vallorin.Engine.Fonts;
using Vallorin.Engine.UI;
using Vallorin.Framework.UI;
using Vallorin.Menu;

namespace Vallorin.Client;

/// <summary>
/// The shell's templates (toast, choice dialog, loading screen), built in code once per engine. A template is an
/// inactive object kept across scene changes; users copy it and show the copy.
/// </summary>
public sealed class ShellTemplates
{
    public const string LoadingScreenPath = "UI/LoadingScreen";

    private static readonly Color PanelColor = new(0.11f, 0.13f, 0.18f, 0.96f);
    private static readonly Color ButtonColor = new(0.2f, 0.24f, 0.32f);
    private const float PopInTime = 0.2f;

    private GameObject? _notificationPopup;
    private GameObject? _menuWithChoice;
    private GameObject? _loadingScreen;

    public GameObject NotificationPopup => _notificationPopup ??= BuildNotificationPopup();
    public GameObject MenuWithChoice => _menuWithChoice ??= BuildMenuWithChoice();
    public GameObject LoadingScreen => _loadingScreen ??= BuildLoadingScreen();

    public static ShellTemplates Current => Engine.Engine.Current.Context.Get<ShellTemplates>();

    /// <summary>Makes the templates loadable by path; each is built on its first load.</summary>
    public static void RegisterResources(Engine.Engine engine)
    {
        // Current is read inside the lambda, when the path is loaded, so registering builds
        // nothing and the template comes from the engine that is current at that moment.
        engine.Resources.Register(Menu.NotificationPopup.ResourcePath, () => Current.NotificationPopup);
        engine.Resources.Register(Menu.MenuWithChoice.ResourcePath, () => Current.MenuWithChoice);
        engine.Resources.Register(LoadingScreenPath, () => Current.LoadingScreen);
    }

    /// <summary>An inactive canvas root that survives scene changes; nothing on it wakes until a copy is shown.</summary>
    private static GameObject CreateTemplateRoot(string name, int sortingOrder)
    {
        var root = GameObject.CreateUI(name);
        // Deactivated before any component is added; on an active root the components would wake
        // on the template itself.
        root.SetActive(false);
        EngineObject.DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        // The orders rank the overlays: the dialog (600) covers a toast (500), and the loading
        // screen (1000) covers both.
        canvas.sortingOrder = sortingOrder;
        root.AddComponent<GraphicRaycaster>();
        return root;
    }

    private static GameObject BuildNotificationPopup()
    {
        var root = CreateTemplateRoot("NotificationPopup", sortingOrder: 500);
        var panel = UiBuilder.CreateImage("Panel", root.transform, PanelColor, cornerRadius: 18);
        // Above a match's slot bar, so a toast never hides the cards the player is about to tap.
        Place(panel.rectTransform!, anchor: new Vector2(0.5f, 0), size: new Vector2(960, 120), position: new Vector2(0, 290));
        // The toast only informs, so its panel and icon let presses through to what lies beneath.
        panel.raycastTarget = false;
        AddPopIn(panel.gameObject);

        var icon = UiBuilder.CreateImage("Icon", panel.transform, Color.white);
        Place(icon.rectTransform!, anchor: new Vector2(0, 0.5f), size: new Vector2(88, 88), position: new Vector2(24, 0));
        icon.preserveAspect = true;
        icon.raycastTarget = false;

        var text = UiBuilder.CreateText("Text", panel.transform, "", 32, TextAnchor.MiddleLeft);
        var textRect = text.rectTransform!;
        // The icon covers 24 to 112 from the panel's left edge, so text starting at 128 leaves a
        // gap of 16.
        textRect.offsetMin = new Vector2(128, 12);
        textRect.offsetMax = new Vector2(-24, -12);

        var popup = root.AddComponent<NotificationPopup>();
        popup.text = text;
        popup.image = icon;
        return root;
    }

    private static GameObject BuildMenuWithChoice()
    {
        var assets = ShellAssets.Current;
        var root = CreateTemplateRoot("MenuWithChoice", sortingOrder: 600);
        // The dim backdrop takes every press, so the dialog is modal.
        UiBuilder.CreateImage("Backdrop", root.transform, new Color(0, 0, 0, 0.55f));

        // Created after the backdrop, so as the later sibling it draws over it and its buttons get
        // presses first.
        var panel = UiBuilder.CreateImage("Panel", root.transform, PanelColor, cornerRadius: 24);
        Place(panel.rectTransform!, anchor: new Vector2(0.5f, 0.5f), size: new Vector2(1000, 440), position: Vector2.Zero);
        AddPopIn(panel.gameObject);

        var text = UiBuilder.CreateText("Text", panel.transform, "", 38);
        var textRect = text.rectTransform!;
        // The bottom inset of 140 clears the buttons, whose tops reach 44 + 88 = 132.
        textRect.offsetMin = new Vector2(48, 140);
        textRect.offsetMax = new Vector2(-48, -40);

        var left = UiBuilder.CreateButton("LeftButton", panel.transform, "", background: ButtonColor);
        // The pivot is given because the default would copy the anchor. Centred on 250 and 750 of
        // the panel's 1000, the buttons cover 60 to 440 and 560 to 940; with pivots of 0.25 and
        // 0.75 they would cover 155 to 535 and 465 to 845, and overlap.
        Place(left.rectTransform!, anchor: new Vector2(0.25f, 0), size: new Vector2(380, 88), position: new Vector2(0, 44), pivot: new Vector2(0.5f, 0));
        var right = UiBuilder.CreateButton("RightButton", panel.transform, "", background: ButtonColor);
        Place(right.rectTransform!, anchor: new Vector2(0.75f, 0), size: new Vector2(380, 88), position: new Vector2(0, 44), pivot: new Vector2(0.5f, 0));

        var menu = root.AddComponent<MenuWithChoice>();
        menu.text = text;
        menu.leftButton = left;
        menu.rightButton = right;
        menu.leftButtonCue = assets.clickCue;
        menu.rightButtonCue = assets.clickCue;
        return root;
    }

    private static GameObject BuildLoadingScreen()
    {
        var assets = ShellAssets.Current;
        var root = CreateTemplateRoot("LoadingScreen", sortingOrder: 1000);
        var group = root.AddComponent<CanvasGroup>();
        // The template rests transparent with its panel off; both are handed to LoadingScreen
        // below.
        group.alpha = 0;

        var panel = UiBuilder.CreateImage("Panel", root.transform, new Color(0.05f, 0.06f, 0.09f));
        UiBuilder.CreateText("Text", panel.transform, "Loading", 44);
        panel.gameObject.SetActive(false);

        // The overlay's own camera keeps sound audible while no scene camera exists.
        var overlayCamera = new GameObject("OverlayCamera");
        // As a child of the inactive root, the camera and its listener stay off until a copy is
        // shown.
        overlayCamera.transform.SetParent(root.transform, false);
        overlayCamera.AddComponent<Camera>();
        overlayCamera.AddComponent<LoadingOverlayAudioListener>();

        var screen = root.AddComponent<LoadingScreen>();
        screen.canvasGroup = group;
        screen.panel = panel.gameObject;
        screen.hideLoadingScreen = assets.hideLoadingScreen;
        screen.isLoadingScene = assets.isLoadingScene;
        return root;
    }

    /// <summary>Panels grow and fade in when shown.</summary>
    private static void AddPopIn(GameObject panel)
    {
        panel.AddComponent<CanvasGroup>();
        var popIn = panel.AddComponent<AnimateOnEnable>();
        popIn.timeToAnimateIn = PopInTime;
        // Both curves are keyed from 0 to 1, not in seconds; the duration is set apart, by
        // PopInTime.
        popIn.scaleCurve = AnimationCurve.EaseInOut(0, 0.85f, 1, 1);
        popIn.alphaCurve = AnimationCurve.Linear(0, 0, 1, 1);
    }

    private static void Place(RectTransform rect, Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        // With both anchors on one point, sizeDelta is the full size whatever the parent measures.
        // The pivot defaults to the anchor, so position is the distance from that edge or corner:
        // the toast's (0, 290) puts its bottom edge 290 above the root's, and its height of 120
        // takes it to 410.
        rect.anchorMin = rect.anchorMax = anchor;
        rect.pivot = pivot ?? anchor;
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
    }
}
