/*
 * Builds the account screen entirely in code: objects are created, placed around their parent's
 * centre, and wired to view components and the shared BackendAssets. Build lays out the always
 * visible parts first (name, rename, login options, games-service link, back), then three panels
 * that start hidden. The e-mail panel leads to the login or the recovery panel through Switch, and
 * AddClose hides whichever is open. The views do the account work themselves; they get their
 * fields, buttons and channels from here, and those that change the session are handed the refresh
 * channel the login listens to.
 */
using System.Numerics;
using Vallorin.Client;
using Vallorin.Engine;
using Vallorin.Engine.Fonts;
using Vallorin.Engine.UI;
using Vallorin.Framework.DataAssets.EventChannels;

namespace Vallorin.Online;

/// <summary>
/// The account screen: the own name and the rename field, the login options, and the e-mail views (add an e-mail
/// and password, log in to an existing account, ask for a recovery). The e-mail option's channel opens its view.
/// </summary>
public static class AccountScene
{
    public const string Name = "Account";

    /// <summary>The object names of the games-service buttons and of the way back to the first menu.</summary>
    public const string LinkButton = "GamesServiceLinkButton";
    public const string UnlinkButton = "GamesServiceUnlinkButton";
    public const string BackButton = "BackButton";

    private static readonly Color PanelColor = new(0.11f, 0.13f, 0.18f);
    private static readonly Color FieldColor = new(0.16f, 0.19f, 0.25f);

    public static void Register(Engine.Engine engine) => engine.Scenes.Register(Name, Build);

    public static void Build(Scene scene)
    {
        // Made once per engine, so a screen built again gets the same player record and channels
        // as the login. An engine must be current when this runs.
        var assets = BackendAssets.Current;
        var canvas = UiBuilder.CreateCanvas("AccountCanvas");
        UiBuilder.CreateImage("Background", canvas.transform, new Color(0.08f, 0.09f, 0.12f));
        Place(UiBuilder.CreateText("Title", canvas.transform, "Account", 64).rectTransform!, new Vector2(0, 360), new Vector2(800, 90));

        var name = UiBuilder.CreateText("UsernameText", canvas.transform, "", 40);
        Place(name.rectTransform!, new Vector2(0, 270), new Vector2(800, 60));
        var label = name.gameObject.AddComponent<UsernameText>();
        label.loggedInPlayerBackendInfo = assets.loggedInPlayerBackendInfo;
        label.displayNameVariable = assets.playerDisplayName;

        // Rename.
        Place(UiBuilder.CreateText("SetUsernameHeading", canvas.transform, "Display name", 30).rectTransform!, new Vector2(-300, 215), new Vector2(900, 44));
        var rename = UiBuilder.CreateRect("SetUsername", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(900, 160), new Vector2(-300, 110));
        var setUsername = rename.gameObject.AddComponent<SetUsername>();
        // Around the row's centre the field spans -400 to 160 and the button 180 to 400, a gap of
        // 20. On the canvas the button ends at -300 + 400 = 100, just where the login options
        // begin (400 - 300), so widening either makes them overlap.
        setUsername.newUsernameText = CreateField("NewUsernameField", rename, "New name", new Vector2(-120, 30), InputField.ContentType.Standard);
        var renameButton = UiBuilder.CreateButton("SetUsernameButton", rename, "Rename");
        Place(renameButton.rectTransform!, new Vector2(290, 30), new Vector2(220, 64));
        renameButton.onClick.AddListener(setUsername.SetUsernameButton);
        setUsername.outputText = UiBuilder.CreateText("OutputText", rename, "", 26);
        Place(setUsername.outputText.rectTransform!, new Vector2(0, -50), new Vector2(880, 48));
        setUsername.loggedInPlayerBackendInfo = assets.loggedInPlayerBackendInfo;
        setUsername.refreshAllConnectionsAndData = assets.OnRequestRefreshConnectionEvent;

        // Login options: one card, copied for each option offered.
        Place(UiBuilder.CreateText("LoginOptionsHeading", canvas.transform, "Secure this account", 30).rectTransform!, new Vector2(400, 215), new Vector2(600, 44));
        var options = UiBuilder.CreateRect("LoginOptions", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(600, 400), new Vector2(400, -16));
        var layout = options.gameObject.AddComponent<VerticalLayoutGroup>();
        // Four cards of 88 with three gaps of 16 fill the 400 of this rect exactly; five would
        // need 504.
        layout.spacing = 16;
        layout.childAlignment = TextAnchor.UpperCenter;
        // The group only positions the cards; their width and height stay as BuildOptionCard sets
        // them.
        layout.childControlWidth = layout.childControlHeight = false;
        layout.childForceExpandWidth = layout.childForceExpandHeight = false;
        BuildOptionCard(options);
        // Added after the card, which is then already a child: the view is given no reference to
        // it here.
        options.gameObject.AddComponent<LoginOptionsView>();

        BuildLinkMenu(canvas.transform, assets);

        var back = UiBuilder.CreateButton(BackButton, canvas.transform, "Back");
        Place(back.rectTransform!, new Vector2(0, -360), new Vector2(260, 72));
        // Only asks for the scene change through the shell's channel. The shell's assets are
        // looked up at the click, not while the screen is built.
        back.onClick.AddListener(() => ShellAssets.Current.onSceneLoadRequest.Raise(MainMenuScene.Name));

        var emailView = BuildEmailView(canvas.transform, assets, out var openLogin, out var openReset);
        var loginView = BuildLoginView(canvas.transform, assets);
        var resetView = BuildResetView(canvas.transform);
        // Wired here because BuildEmailView makes the two buttons before the panels they open
        // exist. There is no way back from those panels to the e-mail view: closing one returns to
        // the account screen.
        openLogin.onClick.AddListener(() => Switch(emailView, loginView));
        openReset.onClick.AddListener(() => Switch(emailView, resetView));
        // Sits on the canvas and not on the e-mail panel, since the panel starts inactive and
        // cannot listen for its own opening.
        var opener = canvas.gameObject.AddComponent<OpenOnChannel>();
        opener.channel = assets.openEmailAccountView;
        opener.target = emailView;
    }

    /// <summary>Linking to the games service: a status line and the one button that applies.</summary>
    private static void BuildLinkMenu(Transform parent, BackendAssets assets)
    {
        var rect = UiBuilder.CreateRect("GamesServiceLink", parent, new Vector2(0.5f, 0.5f), new Vector2(900, 160), new Vector2(-300, -110));
        // Built asleep, so that the menu is wired before it wakes and asks for the link status.
        rect.gameObject.SetActive(false);
        Place(UiBuilder.CreateText("Heading", rect, "Games service", 30).rectTransform!, new Vector2(0, 55), new Vector2(880, 44));
        var provider = rect.gameObject.AddComponent<GamesServiceLinkProvider>();
        provider.requestConnectionRefresh = assets.OnRequestRefreshConnectionEvent;
        var menu = rect.gameObject.AddComponent<LinkToAuthenticationServiceMenu>();
        menu.statusText = UiBuilder.CreateText("LinkStatusText", rect, "", 24);
        Place(menu.statusText.rectTransform!, new Vector2(0, 10), new Vector2(880, 40));
        menu.linkButton = UiBuilder.CreateButton(LinkButton, rect, "Link", fontSize: 28);
        Place(menu.linkButton.rectTransform!, new Vector2(0, -50), new Vector2(260, 64));
        menu.linkButton.onClick.AddListener(menu.LinkButton);
        // Has the same place and size as the link button, so the two would cover each other if
        // both were shown.
        menu.unlinkButton = UiBuilder.CreateButton(UnlinkButton, rect, "Unlink", fontSize: 28);
        Place(menu.unlinkButton.rectTransform!, new Vector2(0, -50), new Vector2(260, 64));
        menu.unlinkButton.onClick.AddListener(menu.UnlinkButton);
        // Must stay last: fields or listeners set after this line would come after the menu has
        // woken.
        rect.gameObject.SetActive(true);
    }

    /// <summary>
    /// The item's references all point inside the card itself (caption, icon, mark, group), so a
    /// copy needs nothing from the screen around it. Keep it that way when adding parts.
    /// </summary>
    private static void BuildOptionCard(RectTransform parent)
    {
        var card = UiBuilder.CreateButton("LoginOptionCard", parent, "");
        // Only the size is set, since the parent's layout group decides the position. 560 in a
        // column of 600 leaves 20 on each side.
        card.rectTransform!.sizeDelta = new Vector2(560, 88);
        var group = card.gameObject.AddComponent<CanvasGroup>();
        var icon = UiBuilder.CreateImage("Icon", card.transform, Color.white);
        Place(icon.rectTransform!, new Vector2(-230, 0), new Vector2(64, 64));
        var linked = UiBuilder.CreateText("IsLoggedIn", card.transform, "Linked", 22, TextAnchor.MiddleRight);
        Place(linked.rectTransform!, new Vector2(180, 0), new Vector2(160, 40));
        var item = card.gameObject.AddComponent<LoginOptionItem>();
        // Takes the first Text below the card, counting on the button's own caption coming before
        // the "Linked" mark. A Text placed ahead of the caption would be picked instead.
        item.text = card.GetComponentInChildren<Text>(includeInactive: true);
        item.icon = icon;
        item.button = card;
        item.isLoggedIn = linked.gameObject;
        item.canvasGroupNotLoggedIn = group;
    }

    /// <summary>
    /// Builds two alternative contents in one panel, one for an account without e-mail and password
    /// and one for an account that has them, and hands both roots to the view. The two opening
    /// buttons go back to Build, which knows their targets.
    /// </summary>
    private static GameObject BuildEmailView(Transform parent, BackendAssets assets, out Button openLogin, out Button openReset)
    {
        var panel = CreatePanel("EmailAccountView", parent);
        var view = panel.gameObject.AddComponent<AddUsernamePasswordBackendView>();
        // The first e-mail option in the resource folder; with none there the field is null and
        // the panel is built all the same.
        view.emailLoginOption = Resources.LoadAll<LoginOption>(LoginOptionAssets.ResourceFolder).OfType<EmailLoginOption>().FirstOrDefault();

        var without = UiBuilder.CreateRect("DoesNotHaveAccount", panel.transform);
        view.doesNotHaveAccount = without.gameObject;
        view.emailField = CreateField("EmailField", without, "E-mail", new Vector2(0, 140), InputField.ContentType.Standard);
        view.passwordField = CreateField("PasswordField", without, "Password", new Vector2(0, 50), InputField.ContentType.Password);
        var create = UiBuilder.CreateButton("CreateAccountButton", without, "Add e-mail and password");
        Place(create.rectTransform!, new Vector2(0, -40), new Vector2(460, 72));
        create.onClick.AddListener(view.CreateAccount);
        openLogin = UiBuilder.CreateButton("OpenEmailLoginButton", without, "Log in to an existing account", fontSize: 24);
        Place(openLogin.rectTransform!, new Vector2(0, -130), new Vector2(460, 64));

        var with = UiBuilder.CreateRect("AlreadyHasAccount", panel.transform);
        view.alreadyHasAccount = with.gameObject;
        Place(UiBuilder.CreateText("Text", with, "This account has an e-mail address and a password.", 30).rectTransform!, new Vector2(0, 80), new Vector2(760, 60));
        openReset = UiBuilder.CreateButton("OpenResetPasswordButton", with, "Forgot the password?", fontSize: 24);
        Place(openReset.rectTransform!, new Vector2(0, -20), new Vector2(460, 64));

        AddClose(panel, view.closeEvent);
        return panel.gameObject;
    }

    /// <summary>
    /// Its fields lie directly on the panel, at the same heights as in the e-mail view, so
    /// switching between the two keeps the form in place. It gets the refresh channel because
    /// logging in to another account calls for a new session.
    /// </summary>
    private static GameObject BuildLoginView(Transform parent, BackendAssets assets)
    {
        var panel = CreatePanel("EmailLoginView", parent);
        var view = panel.gameObject.AddComponent<LoginWithBackendView>();
        view.emailField = CreateField("EmailField", panel, "E-mail", new Vector2(0, 140), InputField.ContentType.Standard);
        view.passwordField = CreateField("PasswordField", panel, "Password", new Vector2(0, 50), InputField.ContentType.Password);
        view.requestConnectionRefresh = assets.OnRequestRefreshConnectionEvent;
        var login = UiBuilder.CreateButton("EmailLoginButton", panel, "Log in");
        Place(login.rectTransform!, new Vector2(0, -40), new Vector2(460, 72));
        login.onClick.AddListener(view.Login);
        AddClose(panel, view.closeEvent);
        return panel.gameObject;
    }

    /// <summary>
    /// Needs no shared assets: the view works from the one address field and its close event.
    /// </summary>
    private static GameObject BuildResetView(Transform parent)
    {
        var panel = CreatePanel("ResetPasswordView", parent);
        var view = panel.gameObject.AddComponent<ResetPasswordView>();
        view.emailField = CreateField("EmailField", panel, "E-mail", new Vector2(0, 100), InputField.ContentType.Standard);
        var reset = UiBuilder.CreateButton("ResetPasswordButton", panel, "Ask for a recovery");
        Place(reset.rectTransform!, new Vector2(0, 0), new Vector2(460, 72));
        reset.onClick.AddListener(view.Reset);
        AddClose(panel, view.closeEvent);
        return panel.gameObject;
    }

    /// <summary>
    /// Returns the panel inactive, so the components that the callers add are wired before they
    /// first wake. Whoever opens it has to activate it.
    /// </summary>
    private static RectTransform CreatePanel(string name, Transform parent)
    {
        var panel = UiBuilder.CreateImage(name, parent, PanelColor, cornerRadius: 24);
        Place(panel.rectTransform!, Vector2.Zero, new Vector2(900, 520));
        panel.gameObject.SetActive(false);
        return panel.rectTransform!;
    }

    /// <summary>A close button; the view's close event hides the panel too.</summary>
    private static void AddClose(RectTransform panel, ActionList closeEvent)
    {
        var close = UiBuilder.CreateButton("CloseButton", panel, "Close", fontSize: 24);
        // The button spans -240 to -180, which leaves 20 to the panel's lower edge at -260 and 18
        // to the lowest button of the e-mail view, which ends at -162. Content placed lower would
        // run into it.
        Place(close.rectTransform!, new Vector2(0, -210), new Vector2(220, 60));
        var target = panel.gameObject;
        // Closing only hides the panel: the object and its fields live on, so typed text is still
        // there at the next opening unless the view clears it.
        close.onClick.AddListener(() => target.SetActive(false));
        closeEvent.Add(() => target.SetActive(false));
    }

    /// <summary>
    /// The name goes to the background object, which also carries the InputField; the typed text
    /// and the hint are its children.
    /// </summary>
    private static InputField CreateField(string name, Transform parent, string placeholder, Vector2 position, InputField.ContentType type)
    {
        var background = UiBuilder.CreateImage(name, parent, FieldColor, cornerRadius: 10);
        Place(background.rectTransform!, position, new Vector2(560, 64));
        var field = background.gameObject.AddComponent<InputField>();
        field.targetGraphic = background;
        field.contentType = type;
        field.textComponent = UiBuilder.CreateText("Text", background.transform, "", 28, TextAnchor.MiddleLeft);
        var hint = UiBuilder.CreateText("Placeholder", background.transform, placeholder, 28, TextAnchor.MiddleLeft, new Color(1, 1, 1, 0.4f));
        field.placeholder = hint;
        // Both texts get the same inset, so the hint stands exactly where typing starts. Stretched
        // over a background of 560, 16 from each side leaves 528.
        foreach (var text in new[] { field.textComponent, hint })
        {
            text.rectTransform!.offsetMin = new Vector2(16, 0);
            text.rectTransform.offsetMax = new Vector2(-16, 0);
        }
        return field;
    }

    private static void Switch(GameObject from, GameObject to)
    {
        // Hidden before the other is shown, so the two panels, which share one place, are not
        // active together.
        from.SetActive(false);
        to.SetActive(true);
    }

    /// <summary>
    /// Positions count from the parent's centre to the rect's centre, y upwards: the title at (0,
    /// 360) with height 90 spans 315 to 405.
    /// </summary>
    private static void Place(RectTransform rect, Vector2 position, Vector2 size)
    {
        // With both anchors on one point, sizeDelta is the rect's real size; with anchors apart it
        // would be added to the stretched size.
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
    }
}

/// <summary>Shows a view when its channel is raised.</summary>
public sealed class OpenOnChannel : Behaviour
{
    public VoidEventChannel? channel;
    public GameObject? target;

    protected override void Awake() => channel?.Register(Open);

    /// <summary>
    /// The channel belongs to the engine and outlives the screen, so a handler left on it would go
    /// on being called for a destroyed view.
    /// </summary>
    protected override void OnDestroy() => channel?.UnRegister(Open);

    /// <summary>
    /// Only shows the target; a login or recovery panel that is already open is not hidden by it.
    /// </summary>
    private void Open() => target?.SetActive(true);
}
