/*
 * Builds the main menu scene in code: a "MenuShell" object with the behaviours that have no
 * picture, the main canvas, the social canvas and one more canvas for each panel or notice.
 * Buttons raise channels from MenuAssets or ShellAssets, and a listener on the panel's layer opens
 * the panel. While a panel is active, the request on it speaks to the presentation manager over
 * two shared channels, which is how camera and layers follow. Account, update notice, friend count
 * and notices are added only when the account scene is registered, and Play and Training only when
 * the match session is installed, so a menu without either still works.
 */
using System.Numerics;
using Vallorin.Audio;
using Vallorin.Engine;
using Vallorin.Engine.Fonts;
using Vallorin.Engine.UI;
using Vallorin.Framework.UI;
using Vallorin.Framework.Utilities;
using Vallorin.Match;
using Vallorin.Menu;
using Vallorin.Music;
using Vallorin.Scenes;

namespace Vallorin.Client;

/// <summary>
/// The main menu: a dusk valley seen through the menu camera, the main layer (title, Play, Settings, About, Quit,
/// the account button and the update notice), the social layer with the friend count, and the Settings and About
/// panels. Each panel asks for its presentation while open, so the camera moves to its side of the valley and the
/// layers behind it hide. It loads the service scene it depends on.
/// </summary>
public static class MainMenuScene
{
    /// <summary>
    /// Shared with the bookmark, so its default and this scene are the same name; ClientBoot takes
    /// its first scene from here too.
    /// </summary>
    public const string Name = MenuSceneBookmark.DefaultScene;

    /// <summary>The object names of the controls, for scripts and tests.</summary>
    public const string PlayButton = "Play";
    public const string SettingsButton = "Settings";
    public const string AboutButton = "About";
    public const string QuitButton = "Quit";
    public const string AccountButton = "Account";

    /// <summary>The object name of the button that starts the training level, and that level's GUID.</summary>
    public const string TrainingButton = "Training";
    /// <summary>
    /// Looked up in the content while the menu is built; when it is not found there, the Training
    /// button is left out.
    /// </summary>
    public const long TrainingLevel = 7400301;

    /// <summary>The object names of the newer-version notice and its button.</summary>
    public const string UpdateNotice = "UpdateNotice";
    public const string UpdateButton = "UpdateButton";
    public const string MainCanvas = "MainUI";
    public const string SocialCanvas = "SocialMenus";
    public const string SettingsPanel = "SettingsPanel";
    public const string AboutPanel = "AboutPanel";
    public const string SoundToggle = "SoundToggle";
    public const string MusicToggle = "MusicToggle";
    public const string SettingsBack = "SettingsBack";
    public const string AboutBack = "AboutBack";
    public const string PrivacyPolicyButton = "PrivacyPolicyButton";
    public const string PublishedVersion = "PublishedVersion";
    public const string PrivacyNotice = "PrivacyNotice";
    public const string PrivacyToggle = "PrivacyAgree";
    public const string PrivacyAccept = "PrivacyAccept";
    public const string BetaNotice = "BetaNotice";
    public const string BetaClose = "BetaClose";

    public const string QuitQuestion = "Quit Vallorin?";

    /// <summary>The privacy policy the About panel and the privacy notice open.</summary>
    public const string PrivacyPolicyPage = "https://vallorin.example/privacy";

    /// <summary>
    /// Runs with an engine current, since the asset sets and the scene list are read from it.
    /// Settings and About are built in every case. The match part stands last because its check
    /// returns from the method, so anything added after that check would be missing whenever no
    /// match session is installed.
    /// </summary>
    public static void Build(Scene scene)
    {
        var assets = ShellAssets.Current;
        var menu = MenuAssets.Current;

        var shell = new GameObject("MenuShell");
        shell.AddComponent<MenuSceneBookmark>();
        var dependencies = shell.AddComponent<SceneDependencyLoader>();
        dependencies.scenes = [ManagersScene.Name];
        // The loader is given the shell's own loading flag, so others who hold that flag can tell
        // when the service scene is being loaded.
        dependencies.isLoading = assets.isLoadingScene;
        // Switches multi-touch off when it starts and on again when the shell object is destroyed,
        // so the limit lasts as long as the menu.
        shell.AddComponent<MultiTouchManager>();
        shell.AddComponent<VibrationManager>();
        var mixer = shell.AddComponent<AudioMixerManager>();
        // These are the same two variables that the toggles in the Settings panel are bound to,
        // and that is the only link between the panel and the mixer made here.
        mixer.isSoundEnabled = menu.isSoundEnabled;
        mixer.isMusicEnabled = menu.isMusicEnabled;

        var home = MenuPresentationAssets.Get(MenuPresentationAssets.Home);
        // When there is no home presentation the camera starts at a fixed place, and the manager
        // below gets null as its default.
        var camera = MenuBackdrop.Build(home?.cameraPosition ?? new Vector3(0, 2.5f, -20));
        TouchLocationEffect.Create();

        var canvas = UiBuilder.CreateCanvas(MainCanvas);
        // Kept in a variable because the friend updater is attached to this canvas further down.
        var social = BuildSocial(menu);
        // The manager hears requests on the same two channels that each panel and notice is given.
        // A panel wired to other channels would open without moving the camera or hiding the
        // layers.
        var presentation = shell.AddComponent<MainMenuPresentationManager>();
        presentation.mainUICanvas = canvas;
        presentation.mainCamera = camera;
        presentation.activateEventChannel = menu.activatePresentation;
        presentation.deActivateEventChannel = menu.deactivatePresentation;
        presentation.defaultPresentationData = home;

        BuildTitle(canvas.transform);
        BuildRow(canvas.transform, assets, menu);

        // The account screen and the version notice exist only where the online side started.
        if (Engine.Engine.Current.Scenes.IsRegistered(Online.AccountScene.Name))
        {
            BuildAccount(canvas.transform, assets);
            BuildUpdateNotice(canvas.transform);
            // The updater gets the variable that the chip's alert watches, so a changed friend
            // list reaches the badge through friendCount and the two components never refer to
            // each other.
            var friends = social.gameObject.AddComponent<FriendCountUpdater>();
            friends.friends = Online.BackendAssets.Current.backendFriendsSet;
            friends.onFriendsUpdated = Online.BackendAssets.Current.OnBackendFriendsListUpdated;
            friends.count = menu.friendCount;
            BuildNotices(assets, menu);
        }

        BuildSettings(assets, menu);
        BuildAbout(assets, menu);

        // BuildPlay reads the match assets, so it may run only where a match session has been
        // installed.
        if (!MatchSession.IsInstalled(Engine.Engine.Current)) return;
        BuildPlay(shell, canvas.transform, assets);
    }

    /// <summary>
    /// Spans the full width of the canvas: the anchors run from the left to the right edge and the
    /// size delta adds no width. It covers 60 to 240 below the top, and the update notice starts at
    /// 250.
    /// </summary>
    private static void BuildTitle(Transform canvas)
    {
        var title = UiBuilder.CreateText("Title", canvas, "Vallorin", 120);
        var titleRect = title.rectTransform!;
        titleRect.anchorMin = new Vector2(0, 1);
        titleRect.anchorMax = Vector2.One;
        titleRect.pivot = new Vector2(0.5f, 1);
        titleRect.sizeDelta = new Vector2(0, 180);
        titleRect.anchoredPosition = new Vector2(0, -60);
        title.raycastTarget = false;
    }

    /// <summary>
    /// Makes a button pinned to one point of its parent. Anchor and pivot are the same, so the
    /// position is measured from that point to the matching point of the button. No sound or
    /// handler is added, so each caller plays the click cue itself.
    /// </summary>
    private static Button Button(string name, Transform parent, string label, Vector2 size, Vector2 position, Vector2 anchor, float fontSize = 34, Color? background = null)
    {
        var button = UiBuilder.CreateButton(name, parent, label, background: background, fontSize: fontSize);
        var rect = button.rectTransform!;
        rect.anchorMin = rect.anchorMax = rect.pivot = anchor;
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
        return button;
    }

    /// <summary>Settings, About and Quit along the bottom.</summary>
    private static void BuildRow(Transform canvas, ShellAssets assets, MenuAssets menu)
    {
        var bottom = new Vector2(0.5f, 0);
        // Buttons of 270 placed 300 apart leave gaps of 30. The row reaches from 56 to 132 above
        // the bottom, below Play, which starts at 170.
        var size = new Vector2(270, 76);
        Button(SettingsButton, canvas, "Settings", size, new Vector2(-300, 56), bottom).onClick.AddListener(() =>
        {
            assets.clickCue.Play();
            // The button does not know the panel. It raises the channel that BuildPanel gave to
            // the listener on the panel's layer.
            menu.openSettings.Raise();
        });
        Button(AboutButton, canvas, "About", size, new Vector2(0, 56), bottom).onClick.AddListener(() =>
        {
            assets.clickCue.Play();
            menu.openAbout.Raise();
        });
        Button(QuitButton, canvas, "Quit", size, new Vector2(300, 56), bottom).onClick.AddListener(() =>
        {
            assets.clickCue.Play();
            // Application.Quit is passed on as a method and not called here, so nothing ends
            // before the question has been answered.
            MenuWithChoice.Prompt(QuitQuestion, null, Application.Quit, "No", "Yes");
        });
    }

    private static void BuildAccount(Transform canvas, ShellAssets assets)
    {
        // Top right: the player's name badge holds the top left corner.
        Button(AccountButton, canvas, "Account", new Vector2(200, 64), new Vector2(-24, -16), Vector2.One, 28).onClick.AddListener(() =>
        {
            assets.clickCue.Play();
            // Only asks for the scene by name; the listener of this channel does the loading.
            assets.onSceneLoadRequest.Raise(Online.AccountScene.Name);
        });
    }

    /// <summary>The social layer: the friend chip in the bottom left corner, with its count badge.</summary>
    private static Canvas BuildSocial(MenuAssets menu)
    {
        // A canvas of its own, one order above the main layer's, so the social layer can be hidden
        // apart from it.
        var canvas = UiBuilder.CreateCanvas(SocialCanvas, sortingOrder: 1);
        // The presentation manager is handed the main canvas directly but not this one. The tag,
        // taken from the manager's own constant, is what marks this canvas as the social layer.
        canvas.gameObject.tag = MainMenuPresentationManager.SocialMenusTag;
        var chip = UiBuilder.CreateImage("FriendsChip", canvas.transform, MenuWidgets.CardColor, cornerRadius: 14).rectTransform!;
        chip.anchorMin = chip.anchorMax = chip.pivot = Vector2.Zero;
        chip.sizeDelta = new Vector2(230, 64);
        chip.anchoredPosition = new Vector2(24, 24);
        var label = UiBuilder.CreateText("FriendsLabel", chip, "Friends", 30, TextAnchor.MiddleLeft).rectTransform!;
        // Moves only the left edge of the label, so the word starts 22 units inside the chip.
        label.offsetMin = new Vector2(22, 0);
        var badge = UiBuilder.CreateImage("FriendsBadge", chip, new Color(0.3f, 0.55f, 0.85f), cornerRadius: 20).rectTransform!;
        badge.anchorMin = badge.anchorMax = badge.pivot = new Vector2(1, 0.5f);
        badge.sizeDelta = new Vector2(56, 40);
        badge.anchoredPosition = new Vector2(-14, 0);
        var count = UiBuilder.CreateText("FriendsCount", badge, "0", 26);
        // The alert gets the variable and that variable's own change channel, so it hears of
        // changes to just the number it shows. Its panel is the badge and not the chip, so the
        // chip with its label stays when the badge is hidden.
        var alert = chip.gameObject.AddComponent<NotificationCountAlert>();
        alert.intVariableToAlert = menu.friendCount;
        alert.onChanged = menu.friendCount.OnChangedEventChannel;
        alert.panel = badge.gameObject;
        alert.countText = count;
        return canvas;
    }

    /// <summary>A panel on a layer of its own, beside what its presentation's camera looks at, opened by its channel, asking for its presentation while open, closed by its back button or Escape.</summary>
    private static RectTransform BuildPanel(string name, string title, Vector2 size, float x, Framework.DataAssets.EventChannels.VoidEventChannel open, string presentation, string back, ShellAssets assets, MenuAssets menu)
    {
        // The layer stays active and only the card is switched. The opener sits on the layer for
        // that reason: on the closed card it could not hear the request to open.
        var layer = UiBuilder.CreateCanvas(name + "Layer", sortingOrder: 10);
        var card = MenuWidgets.CreatePanel(name, layer.transform, size, title);
        card.anchoredPosition = new Vector2(x, 0);
        // The request sits on the card itself, so it becomes active and inactive with the card.
        // Closing the panel therefore needs no separate call to give the presentation back.
        var request = card.gameObject.AddComponent<MainMenuPresentationRequest>();
        request.presentation = MenuPresentationAssets.Get(presentation);
        request.activateEventChannel = menu.activatePresentation;
        request.deActivateEventChannel = menu.deactivatePresentation;
        var close = Button(back, card, "Back", new Vector2(240, 72), new Vector2(0, 32), new Vector2(0.5f, 0), 32);
        close.onClick.AddListener(() =>
        {
            assets.clickCue.Play();
            // Hides the card only. The layer and its listener stay, so the panel can be opened
            // again.
            card.gameObject.SetActive(false);
        });
        close.gameObject.AddComponent<BackButton>();
        var activator = layer.gameObject.AddComponent<SetActiveOnEventChannel>();
        activator.eventChannel = open;
        activator.panel = card.gameObject;
        activator.matchCanvas = true;
        return card;
    }

    private static void BuildSettings(ShellAssets assets, MenuAssets menu)
    {
        // The offset of -480 puts the card left of the middle, while About uses 480 on the right,
        // each leaving the other side free for the view of the valley.
        var card = BuildPanel(SettingsPanel, "Settings", new Vector2(720, 460), -480, menu.openSettings, MenuPresentationAssets.Settings, SettingsBack, assets, menu);
        Toggle(SoundToggle, card, "Sound effects", menu.isSoundEnabled, 40, assets);
        Toggle(MusicToggle, card, "Music", menu.isMusicEnabled, -50, assets);
    }

    /// <summary>
    /// Adds a switch bound to a shared variable. The binder connects the two, so other holders of
    /// the variable, such as the mixer, need to know nothing of the panel. The height is measured
    /// from the card's middle, and one cue serves both directions.
    /// </summary>
    private static void Toggle(string name, Transform card, string label, Framework.DataAssets.Variables.BoolVariable setting, float y, ShellAssets assets)
    {
        var toggle = MenuWidgets.CreateToggle(name, card, label, 34);
        toggle.rectTransform!.anchoredPosition = new Vector2(0, y);
        var binder = toggle.gameObject.AddComponent<BoolVariableToggler>();
        binder.boolToToggle = setting;
        binder.toggleOnCue = binder.toggleOffCue = assets.clickCue;
    }

    private static void BuildAbout(ShellAssets assets, MenuAssets menu)
    {
        // The lines are placed from the card's middle, downwards: this version at 150, the install
        // mode at 90, the published version at 30 and the policy button at -60.
        var card = BuildPanel(AboutPanel, "About Vallorin", new Vector2(760, 560), 480, menu.openAbout, MenuPresentationAssets.About, AboutBack, assets, menu);
        Line("ThisVersion", card, "This copy: version " + Application.version, 150);
        // "Installed as" to the left of the middle, the platform's name of the install mode to the right.
        var muted = new Color(0.7f, 0.74f, 0.82f);
        var label = Line("InstallLabel", card, "Installed as", 90);
        label.alignment = TextAnchor.MiddleRight;
        label.color = muted;
        // Line makes a box 680 wide, too wide for two side by side. Boxes of 330 centred 175 to
        // the left and right cover -340 to -10 and 10 to 340, so the two texts face each other
        // across a gap of 20.
        label.rectTransform!.sizeDelta = new Vector2(330, 50);
        label.rectTransform.anchoredPosition = new Vector2(-175, 90);
        var install = Line("InstallMode", card, "", 90);
        install.alignment = TextAnchor.MiddleLeft;
        install.rectTransform!.sizeDelta = new Vector2(330, 50);
        install.rectTransform.anchoredPosition = new Vector2(175, 90);
        // The text is created empty and the view on the same object supplies the words.
        install.gameObject.AddComponent<InstallModeView>();

        // The published version shows once the backend has told it.
        var published = UiBuilder.CreateRect(PublishedVersion, card, new Vector2(0.5f, 0.5f), new Vector2(680, 50), new Vector2(0, 30));
        var publishedText = UiBuilder.CreateText("PublishedVersionText", published, "", 30);
        // Backend assets are read only where the online side is registered. Without it the line is
        // hidden here, since no component would ever fill it.
        if (Engine.Engine.Current.Scenes.IsRegistered(Online.AccountScene.Name))
        {
            var official = card.gameObject.AddComponent<OfficialVersionText>();
            official.onLoggedIn = Online.BackendAssets.Current.onBackendConnected;
            official.panel = published.gameObject;
            official.text = publishedText;
        }
        else published.gameObject.SetActive(false);

        var policy = Button(PrivacyPolicyButton, card, "Privacy policy", new Vector2(320, 68), new Vector2(0, -60), new Vector2(0.5f, 0.5f), 30);
        var open = policy.gameObject.AddComponent<OpenUrl>();
        // The address is held by the component, and the click handler calls Open after the sound.
        open.url = PrivacyPolicyPage;
        policy.onClick.AddListener(() =>
        {
            assets.clickCue.Play();
            open.Open();
        });
    }

    /// <summary>
    /// The two one-time notices of the first login, over everything else: the privacy notice on top, the beta notice
    /// under it. Each asks for the notice presentation while open, which hides the menu's layers behind it.
    /// </summary>
    private static void BuildNotices(ShellAssets assets, MenuAssets menu)
    {
        // The notice is its dimmed screen with the card on it: the dim keeps a notice beneath from showing through.
        RectTransform Card(string name, string title, string presentation, int order, float height)
        {
            // Card nests three objects: the layer, the dimmed screen that bears the notice's name,
            // and the card, which is returned. Callers reach the dimmed screen as the card's
            // parent and the layer as the parent of that, so changing the nesting breaks the
            // lookups below.
            var layer = UiBuilder.CreateCanvas(name + "Layer", sortingOrder: order);
            var dim = UiBuilder.CreateImage(name, layer.transform, new Color(0.02f, 0.03f, 0.06f, 0.55f));
            var card = MenuWidgets.CreatePanel(name + "Card", dim.transform, new Vector2(980, height), title);
            // Sets the alpha to 1, so that neither the dim nor a notice beneath shows through the
            // card.
            card.GetComponent<Image>()!.color = MenuWidgets.CardColor.WithAlpha(1);
            // The request is on the dimmed screen, because that is the object that is switched to
            // show and hide the notice.
            var request = dim.gameObject.AddComponent<MainMenuPresentationRequest>();
            request.presentation = MenuPresentationAssets.Get(presentation);
            request.activateEventChannel = menu.activatePresentation;
            request.deActivateEventChannel = menu.deactivatePresentation;
            // A notice starts hidden and waits for its menu component or its channel.
            dim.gameObject.SetActive(false);
            return card;
        }
        Text Body(Transform card, string name, string text)
        {
            // The body is a box of 860 by 220, set 50 above the card's middle to leave room for
            // the button at the bottom. It is returned so that the caller can move it or hand it
            // on.
            var body = UiBuilder.CreateText(name, card, "", 32);
            var rect = body.rectTransform!;
            rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0.5f, 0.5f);
            rect.sizeDelta = new Vector2(860, 220);
            rect.anchoredPosition = new Vector2(0, 50);
            body.lineSpacing = 1.15f;
            body.text = text;
            return body;
        }

        // Order 40 against 41 for the privacy notice: when both are open, privacy covers beta and
        // has to be answered first.
        var beta = Card(BetaNotice, "Welcome to the beta", MenuPresentationAssets.BetaNotice, 40, 460);
        // The dimmed screen, not the card. Hiding only the card would leave the menu darkened.
        var betaPanel = beta.parent!.gameObject;
        var message = Body(beta, "BetaText", Online.NoticeTexts.Load(Online.NoticeTexts.Beta));
        var close = Button(BetaClose, beta, "Continue", new Vector2(280, 76), new Vector2(0, 36), new Vector2(0.5f, 0), 32);
        close.onClick.AddListener(() =>
        {
            assets.clickCue.Play();
            betaPanel.SetActive(false);
        });
        var betaLayer = betaPanel.transform.parent!.gameObject;
        // Both components sit on the layer, which stays active while the notice is hidden.
        // BetaInfoMenu holds the same channel that the opener listens to, so a request raised on
        // it brings the panel up.
        var opener = betaLayer.AddComponent<SetActiveOnEventChannel>();
        opener.eventChannel = menu.onRequestToShowBetaInfoMenu;
        opener.panel = betaPanel;
        var info = betaLayer.AddComponent<Online.BetaInfoMenu>();
        info.onConnectedToBackend = Online.BackendAssets.Current.onBackendConnected;
        info.messageText = message;
        info.onRequestToShowBetaInfoMenu = menu.onRequestToShowBetaInfoMenu;
        info.panel = betaPanel;

        var privacy = Card(PrivacyNotice, "Your privacy", MenuPresentationAssets.PrivacyNotice, 41, 600);
        // Created empty, because the text is handed to the link opener below and not set on the
        // body directly.
        var text = Body(privacy, "PrivacyText", "");
        // Moved up to make room for the toggle. In the card of 600, measured from its middle, the
        // text covers 195 down to -25, the toggle -48 to -112 and the button -188 to -264.
        text.rectTransform!.anchoredPosition = new Vector2(0, 85);
        text.richText = true;
        text.gameObject.AddComponent<TextLinkOpener>().SetAuthoredText(Online.NoticeTexts.Load(Online.NoticeTexts.Privacy));
        var agree = MenuWidgets.CreateToggle(PrivacyToggle, privacy, "I have read and agree to the privacy policy", 30);
        agree.rectTransform!.sizeDelta = new Vector2(760, 64);
        agree.rectTransform.anchoredPosition = new Vector2(0, -80);
        var accept = Button(PrivacyAccept, privacy, "Accept", new Vector2(280, 76), new Vector2(0, 36), new Vector2(0.5f, 0), 32, new Color(0.22f, 0.45f, 0.3f));
        // Added to the layer, two levels above the card, so that it runs while the notice is still
        // hidden. It is given the toggle and the button as well, since accepting depends on both.
        var policy = privacy.parent!.parent!.gameObject.AddComponent<Online.PrivacyPolicyMenu>();
        policy.panel = privacy.parent.gameObject;
        policy.acceptToggle = agree;
        policy.acceptButton = accept;
        accept.onClick.AddListener(() =>
        {
            assets.clickCue.Play();
            // The handler does not close the notice itself, unlike the beta notice; what follows
            // from agreeing is left to AgreeToPolicy.
            policy.AgreeToPolicy();
        });
    }

    /// <summary>
    /// Adds one centred line of text to a card, with y counted upwards from the card's middle. It
    /// returns the text so that callers can change its size, side or colour, as the two install
    /// texts do.
    /// </summary>
    private static Text Line(string name, Transform card, string text, float y)
    {
        var line = UiBuilder.CreateText(name, card, text, 30);
        var rect = line.rectTransform!;
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = new Vector2(680, 50);
        rect.anchoredPosition = new Vector2(0, y);
        return line;
    }

    /// <summary>The notice of a newer published version, under the title, hidden until the backend tells of one.</summary>
    private static void BuildUpdateNotice(Transform canvas)
    {
        // Starts 250 below the top, 10 under the end of the title's box.
        var notice = UiBuilder.CreateImage(UpdateNotice, canvas, new Color(0.45f, 0.32f, 0.12f), cornerRadius: 10);
        var rect = notice.rectTransform!;
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0.5f, 1);
        rect.sizeDelta = new Vector2(900, 64);
        rect.anchoredPosition = new Vector2(0, -250);
        var text = UiBuilder.CreateText("UpdateText", notice.transform, "", 26);
        var textRect = text.rectTransform!;
        textRect.anchorMin = Vector2.Zero;
        // The text takes the left three quarters, 675 of 900. The button is 180 wide and 8 from
        // the right edge, so it starts at 712 and the two do not meet.
        textRect.anchorMax = new Vector2(0.75f, 1);
        textRect.sizeDelta = Vector2.Zero;
        var update = UiBuilder.CreateButton(UpdateButton, notice.transform, "Update", fontSize: 26);
        var updateRect = update.rectTransform!;
        updateRect.anchorMin = updateRect.anchorMax = updateRect.pivot = new Vector2(1, 0.5f);
        updateRect.sizeDelta = new Vector2(180, 48);
        updateRect.anchoredPosition = new Vector2(-8, 0);
        // Sits on the canvas and not on the notice, so it can hear of the login and show the
        // notice while that is hidden.
        var checker = canvas.gameObject.AddComponent<VersionCheckerPanel>();
        checker.onLoggedIn = Online.BackendAssets.Current.onBackendConnected;
        checker.panel = notice.gameObject;
        checker.text = text;
        checker.button = update;
    }

    /// <summary>
    /// Adds the menu music, Play and, where its level is found, Training. Both buttons only raise
    /// the start request with different parameters; the match is started by whoever listens to that
    /// channel.
    /// </summary>
    private static void BuildPlay(GameObject shell, Transform canvas, ShellAssets assets)
    {
        var match = MatchAssets.Current;
        var music = shell.AddComponent<MusicTrigger>();
        music.collectionToTrigger = match.menuMusic;
        var play = Button(PlayButton, canvas, "Play", new Vector2(560, 110), new Vector2(0, 170), new Vector2(0.5f, 0), 44, new Color(0.22f, 0.45f, 0.3f));
        // Taken while building, so the handler uses the engine this menu belongs to and does not
        // depend on which one is current at the press.
        var engine = Engine.Engine.Current;
        play.onClick.AddListener(() =>
        {
            assets.clickCue.Play();
            // A second press while a match loads would start a second match.
            if (match.gameLoadingData.IsInGame.Value) return;
            // The request is put together at the press and not in advance, so it is made from the
            // state of that moment.
            match.onLocalGameStartRequested.Raise(MatchSession.LocalMatchRequest(engine));
        });

        // The training level, where the content has it: its own map, game type and loadout.
        if (match.defaultGameConfigData.Content?.FindAsset<Simulation.LevelSpec>(new Deterministic.AssetGuid(TrainingLevel)) is not { } level) return;
        // Reached only with the level in hand. A missing content set and a missing level both end
        // the method above, with Play already finished, so new steps that do not need the level
        // belong before that check.
        var training = UiBuilder.CreateButton(TrainingButton, canvas, "Training", background: new Color(0.24f, 0.32f, 0.45f), fontSize: 30);
        var trainingRect = training.rectTransform!;
        trainingRect.anchorMin = trainingRect.anchorMax = trainingRect.pivot = new Vector2(0.5f, 0);
        // Beside Play, level with it, clear of the row of Settings, About and Quit below.
        trainingRect.sizeDelta = new Vector2(300, 80);
        // Training reaches from 185 to 265 and Play from 170 to 280, so both are centred at 225.
        // Sideways Play ends at 280 and Training starts at 330, 50 apart.
        trainingRect.anchoredPosition = new Vector2(480, 185);
        training.onClick.AddListener(() =>
        {
            assets.clickCue.Play();
            // The same guard as for Play: while a match is loading or running, the press gives its
            // click and nothing more.
            if (match.gameLoadingData.IsInGame.Value) return;
            // Map, game type and level reference all come from the one level asset found while
            // building, so they match each other. The player's own loadout is switched off, which
            // leaves the level's.
            match.onLocalGameStartRequested.Raise(new Match.GameStarter.GameStartParameters
            {
                gameTypeSpecRef = level.AssetRefGameTypeSpec,
                mapGuid = level.AssetRefMap.Id.Value,
                assetRefLevelSpec = new Simulation.AssetRefLevelSpec(level.Guid),
                disableUserCustomLoadout = true,
            });
        });
    }
}
