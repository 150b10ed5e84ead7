/*
 * Builds the match interface in code, in two halves. Each map scene calls AddMapSceneParts for the
 * session listeners, and Build fills the interface scene with one canvas and one "MatchInterface"
 * object that carries the behaviours without a picture. The parts mostly meet through shared
 * objects: the loading data and event channels of MatchAssets, plus command channels made afresh
 * for each build and passed on by hand. Buttons only play the click cue, switch panels and raise
 * channels, and listeners elsewhere do the work. The order of calls in Build matters, since later
 * children of the canvas lie in front of earlier ones and some steps need what earlier steps
 * return.
 */
using System.Numerics;
using Vallorin.Engine;
using Vallorin.Engine.UI;
using Vallorin.Framework.UI;
using Vallorin.Hud;
using Vallorin.Match;
using Vallorin.Menu;
using Vallorin.Music;

namespace Vallorin.Client;

/// <summary>
/// The match interface ("GameUI"), loaded next to each map scene: the pre-start panel with the countdown, the
/// pause button and the in-match menu (continue, resign, leave), the result and failed-to-start panels, and the
/// replay controls. Buttons carry plain object names, which scripts click them by.
/// </summary>
public static class GameUIScene
{
    /// <summary>
    /// Taken from the simulation callback that loads maps, so the name the scene is built under and
    /// the name used there cannot drift apart.
    /// </summary>
    public const string Name = SimCallback_CustomLoadMap.GameUIScene;
    public const string PreStartText = "Get ready";
    public const string FailedToStartText = "The match could not start.";

    /// <summary>
    /// Slightly see-through, for panels that lie over a running match. SolidPanelColor is the same
    /// colour without the alpha, used where the battlefield must not show through.
    /// </summary>
    private static readonly Color PanelColor = new(0.11f, 0.13f, 0.18f, 0.94f);
    private static readonly Color SolidPanelColor = new(0.11f, 0.13f, 0.18f);
    private static readonly Color ButtonColor = new(0.2f, 0.24f, 0.32f);

    /// <summary>What each map scene holds of the session: its loaded marker, the interface's loader and the start and end listeners.</summary>
    public static void AddMapSceneParts()
    {
        // The parts that take gameLoadingData get the same object, which is how the loaded marker,
        // the interface's loader and the start listeners see one state. The fields are set only
        // after AddComponent has returned, so code that runs inside AddComponent would still find
        // them unset.
        var assets = MatchAssets.Current;
        var go = new GameObject("MatchSession");
        go.AddComponent<MapSceneLoaded>().gameLoadingData = assets.gameLoadingData;
        go.AddComponent<LoadGameUIScene>().gameLoadingData = assets.gameLoadingData;
        go.AddComponent<GameStartCallbacks>().gameLoadingData = assets.gameLoadingData;
        go.AddComponent<GameOverCallbacks>().gameOverStateEventChannel = assets.onGameOverEventChannel;
        go.AddComponent<GameAnalytics>().eventTracker = assets.eventTracker;
        go.AddComponent<GameLoadoutsForLoadingScreenController>().gameLoadingData = assets.gameLoadingData;
    }

    /// <summary>
    /// Needs the match and shell assets of the current engine. BuildLocalInput comes before the
    /// aiming surface, the slot bar and the selection parts, because they take its channels or look
    /// up its component, and the match menu comes before the pause button, whose handler opens it.
    /// </summary>
    public static void Build(Scene scene)
    {
        var assets = MatchAssets.Current;
        var shell = ShellAssets.Current;
        // Order 100 puts the interface above canvases with a lower order; the main menu's layers,
        // for comparison, ask for at most 41.
        var canvas = UiBuilder.CreateCanvas("GameUICanvas", sortingOrder: 100);

        var session = new GameObject("MatchInterface");
        // Taps on the battlefield answer under the map's camera, which the map scene brings.
        TouchLocationEffect.Create().transform.SetParent(session.transform);
        // The trigger gets two collections, one for the countdown and one for the match itself, so
        // both pieces of music hang on this one component.
        var music = session.AddComponent<GameMusicTrigger>();
        music.collectionToTrigger = assets.matchMusic;
        music.gameCountdownCollection = assets.countdownMusic;
        session.AddComponent<GameStartingCountdownController>().gameLoadingData = assets.gameLoadingData;
        session.AddComponent<ReadyManager>().gameLoadingData = assets.gameLoadingData;
        session.AddComponent<PauseController>().unpauseRequested = assets.unpauseRequested;
        var resign = session.AddComponent<ResignListener>();
        resign.onResignRequested = assets.onResignRequested;
        // The sender is looked up when the action runs and not while building, since the interface
        // can be built before a sender exists. With none present the action does nothing, and with
        // several only the first one found is asked to resign.
        resign.resignAction = () => EngineObject.FindObjectsOfType<MatchInputSender>().FirstOrDefault()?.RequestResign();

        // The cards and the spell targeting share the slot channel, so a card's command reaches
        // both the input latch and the targeting. The unit channel goes to the selection parts
        // only.
        var slotChannel = BuildLocalInput(session, assets, out var unitChannel);
        // The LocalInput is found as a child of the session object, which works only because
        // BuildLocalInput has parented it there. The search includes inactive objects, so a
        // switched-off input is found as well.
        var aiming = MatchHudInput.BuildAimingSurface(canvas.transform, session.GetComponentInChildren<LocalInput>(includeInactive: true));
        MatchHudInput.BuildSpellTargeting(canvas.transform, slotChannel, SpellCasterAssets.Channel(Engine.Engine.Current));
        // In front of the aiming surface, which takes every drag and tap the controls leave and hands swipes to the view.
        aiming.battlefield = BattlefieldScroll.Build(canvas.transform);
        BuildSlotBar(canvas.transform, assets, slotChannel);
        ControlPanels.Build(canvas.transform);
        var selection = SelectionChannels.Create(unitChannel);
        // WireSlotBar searches under the canvas for the bar, so it has to follow BuildSlotBar.
        UnitSelectionHud.WireSlotBar(canvas.transform, selection);
        UnitSelectionHud.Build(canvas.transform, session, selection, shell.clickCue, shell.clickCue);
        BuildPreStart(canvas.transform, assets);
        MatchPanels.Build(canvas.transform);
        TutorialPanels.Build(canvas.transform);
        var menu = BuildMatchMenu(canvas.transform, assets, shell);
        // Anchor and pivot are both the top right corner, so the position is an inset: the button
        // ends 24 units from the right and from the top edge.
        var pause = Button("Pause", canvas.transform, "Pause", new Vector2(1, 1), new Vector2(200, 72), new Vector2(-24, -24));
        // The menu is opened before the pause request is raised, so a listener that looks at the
        // menu already finds it active.
        pause.onClick.AddListener(() =>
        {
            shell.clickCue.Play();
            menu.SetActive(true);
            assets.onPauseRequested.Raise();
        });
        // The component sits on the session object and not on the button, so it keeps running when
        // the button it hides is inactive.
        session.AddComponent<HideOnGameOver>().targets.Add(pause.gameObject);
        BuildResult(canvas.transform, assets, shell);
        BuildFailedToStart(canvas.transform, assets, shell);
        BuildReplayControls(canvas.transform, assets, shell);
    }

    /// <summary>The poll's answer and its two latches; returns the channel the cards raise their commands on, and the unit commands' one.</summary>
    private static UserCommandDataEventChannel BuildLocalInput(GameObject session, MatchAssets assets, out UnitCommandEventChannel units)
    {
        // The three channels are created here for each build and are not part of MatchAssets.
        // Whoever raises or hears these commands must therefore be handed the same instances,
        // which is why two of them leave the method, one as the result and one through the out
        // parameter.
        units = DataAsset.CreateInstance<UnitCommandEventChannel>("onUnitCommand");
        var bare = DataAsset.CreateInstance<UserCommandEventChannel>("onUserCommand");
        var withData = DataAsset.CreateInstance<UserCommandDataEventChannel>("onUserCommandWithData");
        // The latches share one object with LocalInput, below the session object, so that they can
        // be found together from there.
        var go = new GameObject("LocalInput");
        go.transform.SetParent(session.transform);
        go.AddComponent<LocalInput>().gameLoadingData = assets.gameLoadingData;
        go.AddComponent<UnitCommandLocalInput>().onUnitCommand = units;
        var user = go.AddComponent<UserCommandLocalInput>();
        user.onUserCommand = bare;
        user.onUserCommandWithData = withData;
        return withData;
    }

    /// <summary>
    /// The number of cards that are built, and so the largest loadout the bar can show.
    /// </summary>
    public const int SlotCount = 8;
    private static readonly Vector2 CardSize = new(200, 220);
    private const float CardGap = 14;

    /// <summary>Eight cards along the bottom edge, shown for as many cards as the loadout holds.</summary>
    private static void BuildSlotBar(Transform parent, MatchAssets assets, UserCommandDataEventChannel channel)
    {
        // Cards, the gaps between them and a margin of 14 on both sides: 8 × 200 + 7 × 14 + 28 =
        // 1726 for the full bar.
        var width = (SlotCount * CardSize.X) + ((SlotCount - 1) * CardGap) + 28;
        // The bar's view stays active to show its panel once the loadout is known.
        var root = UiBuilder.CreateRect("SlotBarRoot", parent);
        var panel = UiBuilder.CreateImage("SlotBar", root, PanelColor, cornerRadius: 20);
        Place(panel.rectTransform!, new Vector2(0.5f, 0), new Vector2(width, CardSize.Y + 28), new Vector2(0, 16));
        panel.raycastTarget = false;
        panel.gameObject.SetActive(false);
        var bar = root.gameObject.AddComponent<SlotsView>();
        bar.gameLoadingData = assets.gameLoadingData;
        bar.onActivateSlotEventChannel = channel;
        // The same sum for the cards in use, so the panel shrinks around a smaller loadout: three
        // cards give 600 + 28 + 28 = 656. A count of zero is taken as one, which gives 228 and
        // keeps the gap term from going negative.
        bar.panelWidth = count => (Math.Max(count, 1) * CardSize.X) + ((Math.Max(count, 1) - 1) * CardGap) + 28;
        // Cards are added in index order, so the position in items, the number in the object names
        // and the place in the bar agree.
        for (var i = 0; i < SlotCount; i++) bar.items.Add(BuildCard(panel.transform, i));
        bar.panel = panel.gameObject;
    }

    /// <summary>
    /// Builds one card, inactive until the bar shows it. The parts are stacked in the order they
    /// are created: the button at the bottom, then the darkening fill, then the texts, so the texts
    /// stay readable while the fill covers the button. Everything above the button lets touches
    /// through, or it would block the press.
    /// </summary>
    private static SlotItem BuildCard(Transform parent, int index)
    {
        var card = UiBuilder.CreateRect($"SlotItem{index}", parent);
        // Measured from the panel's left edge in steps of 214: card 0 starts at 14 and card 7 at
        // 1512, ending at 1712, which leaves the margin of 14 in a full bar of 1726.
        Place(card, new Vector2(0, 0.5f), CardSize, new Vector2(14 + (index * (CardSize.X + CardGap)), 0));
        var item = card.gameObject.AddComponent<SlotItem>();
        item.group = card.gameObject.AddComponent<CanvasGroup>();
        // The button has no label of its own, because name, kind and cost are separate texts laid
        // over it.
        var button = UiBuilder.CreateButton($"Slot{index}", card, "", background: ButtonColor);
        Stretch(button.rectTransform!);
        item.activateButton = button;
        // The fill darkens the card from the top down: what is left of a build, a cooldown or a research.
        var fill = UiBuilder.CreateImage("SlotFill", card, new Color(0, 0, 0, 0.55f), cornerRadius: 8);
        Stretch(fill.rectTransform!);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Vertical;
        fill.fillOrigin = 1;
        // Zero leaves the card uncovered; a growing amount covers it from the top edge.
        fill.fillAmount = 0;
        fill.raycastTarget = false;
        item.fill = fill;
        item.nameText = Label("SlotName", card, 30, new Vector2(0.5f, 1), new Vector2(188, 84), new Vector2(0, -10));
        item.kindText = Label("SlotKind", card, 22, new Vector2(0.5f, 0.5f), new Vector2(188, 36), new Vector2(0, -14), new Color(0.72f, 0.78f, 0.88f));
        item.costText = Label("SlotCost", card, 26, new Vector2(0.5f, 0), new Vector2(188, 40), new Vector2(0, 12), new Color(0.98f, 0.84f, 0.4f));
        var queue = UiBuilder.CreateImage("InBuildQueue", card, new Color(0.85f, 0.3f, 0.22f), cornerRadius: 18);
        // With anchor and pivot at the top right corner, the positive offset pushes the badge 8
        // units beyond the card's top and right edges.
        Place(queue.rectTransform!, new Vector2(1, 1), new Vector2(44, 44), new Vector2(8, 8));
        queue.raycastTarget = false;
        // The number is a child of the badge, so switching the badge off hides both.
        item.numberInBuildQueue = Label("NumberInBuildQueue", queue.transform, 26, new Vector2(0.5f, 0.5f), new Vector2(44, 44), Vector2.Zero);
        item.inBuildQueuePanel = queue.gameObject;
        queue.gameObject.SetActive(false);
        card.gameObject.SetActive(false);
        return item;
    }

    /// <summary>
    /// Makes an empty, placed text that its view fills in later. It takes no touches, so a press on
    /// the words still reaches the button beneath.
    /// </summary>
    private static Text Label(string name, Transform parent, float size, Vector2 anchor, Vector2 box, Vector2 position, Color? color = null)
    {
        var text = UiBuilder.CreateText(name, parent, "", size, color: color);
        Place(text.rectTransform!, anchor, box, position);
        text.raycastTarget = false;
        return text;
    }

    /// <summary>
    /// Makes a rectangle cover its parent at any size: the anchors span the parent and the zero
    /// size delta adds nothing to that span.
    /// </summary>
    private static void Stretch(RectTransform rect)
    {
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        rect.anchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// Builds the "Get ready" panel with the countdown under its title. Both behaviours sit on the
    /// root, so they go on running when GameStartPanel hides the panel. They share the loading
    /// data, from which they learn of the start.
    /// </summary>
    private static void BuildPreStart(Transform parent, MatchAssets assets)
    {
        var root = UiBuilder.CreateRect("PreStart", parent);
        var panel = UiBuilder.CreateImage("PreStartPanel", root, PanelColor, cornerRadius: 24);
        Place(panel.rectTransform!, new Vector2(0.5f, 0.5f), new Vector2(640, 300), new Vector2(0, 120));
        panel.raycastTarget = false;
        var title = UiBuilder.CreateText("PreStartTitle", panel.transform, PreStartText, 48);
        Place(title.rectTransform!, new Vector2(0.5f, 1), new Vector2(600, 90), new Vector2(0, -20));
        var countdown = UiBuilder.CreateText("Countdown", panel.transform, "", 120);
        // Title and number exactly share the height of 300: the title reaches from 20 to 110 below
        // the top, and the number takes the 170 units above a bottom margin of 20. A larger box
        // for either would overlap the other.
        Place(countdown.rectTransform!, new Vector2(0.5f, 0), new Vector2(600, 170), new Vector2(0, 20));

        var start = root.gameObject.AddComponent<GameStartPanel>();
        start.gameLoadingData = assets.gameLoadingData;
        start.panel = panel.gameObject;
        var view = root.gameObject.AddComponent<GameStartCountdownView>();
        view.gameLoadingData = assets.gameLoadingData;
        view.text = countdown;
        view.audioEventChannel = assets.gameAudio;
        // Copies the entries into the view's own list, so a number added to the assets later does
        // not reach a view that is already built.
        view.countdownNumbers.AddRange(assets.countdownNumbers);
    }

    /// <summary>
    /// Builds the closed in-match menu and returns its root, which the pause button activates. Each
    /// handler closes the menu first and only then raises its request, so listeners run with the
    /// menu already gone.
    /// </summary>
    private static GameObject BuildMatchMenu(Transform parent, MatchAssets assets, ShellAssets shell)
    {
        var root = UiBuilder.CreateImage("MatchMenu", parent, new Color(0, 0, 0, 0.55f));
        var panel = UiBuilder.CreateImage("MatchMenuPanel", root.transform, PanelColor, cornerRadius: 24);
        Place(panel.rectTransform!, new Vector2(0.5f, 0.5f), new Vector2(520, 420), Vector2.Zero);
        var title = UiBuilder.CreateText("MatchMenuTitle", panel.transform, "Paused", 44);
        Place(title.rectTransform!, new Vector2(0.5f, 1), new Vector2(480, 80), new Vector2(0, -16));
        var menu = root.gameObject;
        // The three buttons are 76 high and 96 apart, which leaves gaps of 20. The last one ends
        // 388 below the top of the 420 high panel.
        var resume = Button("Continue", panel.transform, "Continue", new Vector2(0.5f, 1), new Vector2(380, 76), new Vector2(0, -120));
        resume.onClick.AddListener(() =>
        {
            shell.clickCue.Play();
            // Continue raises no request of its own. Closing the menu is enough, since the pausing
            // behaviour sits on the menu object and follows its active state.
            menu.SetActive(false);
        });
        var resign = Button("Resign", panel.transform, "Resign", new Vector2(0.5f, 1), new Vector2(380, 76), new Vector2(0, -216));
        resign.onClick.AddListener(() =>
        {
            shell.clickCue.Play();
            menu.SetActive(false);
            assets.onResignRequested.Raise();
        });
        var leave = Button("Leave", panel.transform, "Leave", new Vector2(0.5f, 1), new Vector2(380, 76), new Vector2(0, -312));
        leave.onClick.AddListener(() =>
        {
            shell.clickCue.Play();
            menu.SetActive(false);
            assets.onLeaveGameRequested.Raise();
        });
        menu.AddComponent<PauseForLocalGamesWhenEnabled>();
        menu.SetActive(false);
        return menu;
    }

    /// <summary>
    /// Builds the result screen. GameOverView sits on the root, which stays active, and switches
    /// the backdrop, so that the dimming, the panel and the buttons appear and vanish together.
    /// </summary>
    private static void BuildResult(Transform parent, MatchAssets assets, ShellAssets shell)
    {
        var root = UiBuilder.CreateRect("GameOver", parent);
        // The result dims the battlefield behind it and stands solid on it: through a see-through panel the
        // hills' edges cut across the result.
        var backdrop = UiBuilder.CreateImage("ResultBackdrop", root, new Color(0, 0, 0, 0.45f));
        var panel = UiBuilder.CreateImage("ResultPanel", backdrop.transform, SolidPanelColor, cornerRadius: 24);
        Place(panel.rectTransform!, new Vector2(0.5f, 0.5f), new Vector2(760, 420), Vector2.Zero);
        // Sized so the longest result, a replay's "Right side has won!", stays on one line above the effect bar.
        var text = UiBuilder.CreateText("ResultText", panel.transform, "", 64);
        Place(text.rectTransform!, new Vector2(0.5f, 1), new Vector2(720, 150), new Vector2(0, -40));
        // The win bar and the lose bar take the same rectangle and are handed to the view
        // separately, so it can show the one that fits. They start 200 below the top, 10 under the
        // end of the text box (40 + 150).
        var win = UiBuilder.CreateImage("WinEffect", panel.transform, new Color(0.95f, 0.78f, 0.25f), cornerRadius: 6);
        Place(win.rectTransform!, new Vector2(0.5f, 1), new Vector2(420, 10), new Vector2(0, -200));
        var lose = UiBuilder.CreateImage("LoseEffect", panel.transform, new Color(0.75f, 0.22f, 0.2f), cornerRadius: 6);
        Place(lose.rectTransform!, new Vector2(0.5f, 1), new Vector2(420, 10), new Vector2(0, -200));
        // Both buttons are 300 wide and centred 170 to either side of the middle, which leaves 40
        // between them.
        var toMenu = Button("MainMenu", panel.transform, "Main Menu", new Vector2(0.5f, 0), new Vector2(300, 80), new Vector2(-170, 40));
        toMenu.onClick.AddListener(() =>
        {
            shell.clickCue.Play();
            assets.onLeaveGameRequested.Raise();
        });
        var rewind = Button("Rewind", panel.transform, "Watch Replay", new Vector2(0.5f, 0), new Vector2(300, 80), new Vector2(170, 40));
        rewind.onClick.AddListener(() =>
        {
            shell.clickCue.Play();
            // This is the same request that the Rewind button of the replay controls raises, so
            // both ways into a replay end at one listener.
            assets.onRewindRequested.Raise();
        });

        var view = root.gameObject.AddComponent<GameOverView>();
        view.backendInfo = assets.loggedInPlayerBackendInfo;
        view.onReportSideWonEvent = assets.onReportSideWonEvent;
        view.gameOverSequenceData = assets.gameOverSequenceData;
        view.musicToPlayInGameOver = assets.gameOverMusic;
        view.panel = backdrop.gameObject;
        view.winText = text;
        view.winEffect = win.gameObject;
        view.loseEffect = lose.gameObject;
    }

    /// <summary>
    /// Builds the panel for a match that could not start. Its view is given only the panel, and the
    /// button leaves through the same request as the match menu and the result.
    /// </summary>
    private static void BuildFailedToStart(Transform parent, MatchAssets assets, ShellAssets shell)
    {
        var root = UiBuilder.CreateRect("FailedToStart", parent);
        var panel = UiBuilder.CreateImage("FailedToStartPanel", root, PanelColor, cornerRadius: 24);
        Place(panel.rectTransform!, new Vector2(0.5f, 0.5f), new Vector2(760, 320), Vector2.Zero);
        var text = UiBuilder.CreateText("FailedToStartText", panel.transform, FailedToStartText, 44);
        Place(text.rectTransform!, new Vector2(0.5f, 1), new Vector2(720, 140), new Vector2(0, -30));
        var leave = Button("FailedLeave", panel.transform, "Main Menu", new Vector2(0.5f, 0), new Vector2(320, 80), new Vector2(0, 36));
        leave.onClick.AddListener(() =>
        {
            shell.clickCue.Play();
            assets.onLeaveGameRequested.Raise();
        });
        root.gameObject.AddComponent<GameFailedToStartView>().panel = panel.gameObject;
    }

    private static void BuildReplayControls(Transform parent, MatchAssets assets, ShellAssets shell)
    {
        var root = UiBuilder.CreateRect("ReplayControlsRoot", parent);
        // The bar sits 16 above the bottom and is 248 high, so it ends at 264; placing the
        // controls at 280 keeps them 16 clear of it.
        var panel = UiBuilder.CreateImage("ReplayControls", root, PanelColor, cornerRadius: 18);
        // Above the slot bar, which a replay shows too.
        Place(panel.rectTransform!, new Vector2(0.5f, 0), new Vector2(760, 100), new Vector2(0, 280));
        // Pause and Rewind are already names of other buttons on this canvas, so the names here
        // need their prefix for scripts to tell them apart. The first three actions read
        // ReplayPlaybackSeam.Current at the press, while the last is bound to its channel now.
        var buttons = new (string Name, string Label, Action Press)[]
        {
            ("ReplayPause", "Pause", () => ReplayPlaybackSeam.Current.SetPlaybackState(ReplayPlaybackState.Paused)),
            ("ReplayPlay", "Play", () => ReplayPlaybackSeam.Current.SetPlaybackState(ReplayPlaybackState.Play)),
            ("ReplayFastForward", "Fast", () => ReplayPlaybackSeam.Current.SetPlaybackState(ReplayPlaybackState.FastForward)),
            ("ReplayRewind", "Rewind", assets.onRewindRequested.Raise),
        };
        for (var i = 0; i < buttons.Length; i++)
        {
            // Declared inside the loop, so each handler keeps its own action. Variables declared
            // outside would leave all four buttons with the last one.
            var (name, label, press) = buttons[i];
            // Steps of 186 put 16 between buttons of 170; the fourth starts at 572 and ends at
            // 742, inside the panel's 760.
            var button = Button(name, panel.transform, label, new Vector2(0, 0.5f), new Vector2(170, 72), new Vector2(14 + i * 186, 0));
            button.onClick.AddListener(() =>
            {
                shell.clickCue.Play();
                press();
            });
        }
        root.gameObject.AddComponent<ReplayControlsVisibility>().panel = panel.gameObject;
    }

    /// <summary>
    /// Makes a placed button in the interface's colour. It adds no handler and no sound, so the
    /// caller has to play the click cue itself.
    /// </summary>
    private static Button Button(string name, Transform parent, string label, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var button = UiBuilder.CreateButton(name, parent, label, background: ButtonColor);
        Place(button.rectTransform!, anchor, size, position);
        return button;
    }

    /// <summary>
    /// Pins a rectangle of fixed size to one point of its parent. Because the pivot equals the
    /// anchor, the position is the distance between matching points: anchor (0.5, 0) with position
    /// (0, 16) means centred, with the lower edge 16 above the parent's.
    /// </summary>
    private static void Place(RectTransform rect, Vector2 anchor, Vector2 size, Vector2 position)
    {
        rect.anchorMin = rect.anchorMax = anchor;
        rect.pivot = anchor;
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
    }
}

/// <summary>
/// Shows the replay controls only where replay playback says they belong (replays, the battle simulator); when the
/// match interface goes, a paused or fast replay no longer sets the speed of what follows.
/// </summary>
public sealed class ReplayControlsVisibility : Behaviour
{
    /// <summary>
    /// Must be an object other than the one carrying this behaviour: an inactive object gets no
    /// updates, so controls that hid themselves could not come back.
    /// </summary>
    public GameObject? panel;

    /// <summary>
    /// Runs whether or not the controls were ever shown, and sets normal speed without looking at
    /// the current one.
    /// </summary>
    protected override void OnDestroy() => Time.timeScale = 1;

    protected override void Update()
    {
        // Asked again each frame, because the answer may change while the interface is up. The
        // panel is touched only when its state differs, and a missing panel is skipped.
        var show = ReplayPlaybackSeam.Current.ShouldShowPlaybackControls();
        if (panel is not null && panel.activeSelf != show) panel.SetActive(show);
    }
}
