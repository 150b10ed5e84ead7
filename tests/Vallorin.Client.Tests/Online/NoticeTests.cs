/*
 * Exercises the privacy and beta notices at two levels. The first tests build a bare privacy panel
 * with Privacy() and drive it only by stepping a HeadlessHost. The others start an in-process
 * LoginServer and one or more GameInstance clients, log in, and find the notices in the scene by
 * object name. Scene objects and SaveData of such a game are reached through game.With, which
 * makes that game's engine current for the call. Whatever a test creates is registered with Own,
 * so that Dispose releases it when the test ends.
 */
using System.Text.RegularExpressions;
using Vallorin.Engine;
using Vallorin.Engine.Headless;
using Vallorin.Engine.UI;
using Vallorin.Framework.Save;
using Vallorin.Online;

namespace Vallorin.Client.Tests.Online;

/// <summary>The privacy and beta notices of the first login: the components alone, and the menu against a real server.</summary>
[Collection(MatchCollection.Name)]
public sealed partial class NoticeTests : IDisposable
{
    /// <summary>
    /// Holds the items in the order they were made; Dispose relies on that order.
    /// </summary>
    private readonly List<IDisposable> _owned = [];

    public void Dispose()
    {
        // Last made goes first: with server, profiles and game registered in that order, the game
        // is closed before its profile folder is deleted and before the server it talks to stops.
        for (var i = _owned.Count - 1; i >= 0; i--) _owned[i].Dispose();
    }

    /// <summary>
    /// Returns the item it registers, so a constructor call can be wrapped in place. An item a test
    /// disposes itself must also be taken out of _owned, or it is disposed twice.
    /// </summary>
    private T Own<T>(T item) where T : IDisposable
    {
        _owned.Add(item);
        return item;
    }

    /// <summary>
    /// Builds the smallest scene the menu can work in. The panel starts hidden, so a test that
    /// finds it active knows that something showed it. Callers create their HeadlessHost first.
    /// </summary>
    private static (PrivacyPolicyMenu Menu, GameObject Panel, Toggle Box, Button Accept) Privacy()
    {
        var canvas = UiBuilder.CreateCanvas("Notice");
        var panel = UiBuilder.CreateRect("Panel", canvas.transform).gameObject;
        panel.SetActive(false);
        var box = Framework.UI.MenuWidgets.CreateToggle("Agree", panel.transform, "I agree");
        var accept = UiBuilder.CreateButton("Accept", panel.transform, "Accept");
        // The component sits on the canvas, not on the panel, so hiding the panel does not
        // deactivate the menu itself. Its fields are filled before any caller steps the host.
        var menu = canvas.gameObject.AddComponent<PrivacyPolicyMenu>();
        menu.panel = panel;
        menu.acceptToggle = box;
        menu.acceptButton = accept;
        // Wired by hand, since no scene does it here; without this, accept.Press() would not reach
        // AgreeToPolicy.
        accept.onClick.AddListener(menu.AgreeToPolicy);
        return (menu, panel, box, accept);
    }

    /// <summary>
    /// Checks the shape only: "03/07/2025 14:05:09" matches, but so would "99/99/2025 99:99:99".
    /// Single-digit days or hours must be padded with a zero.
    /// </summary>
    [GeneratedRegex(@"^\d\d/\d\d/\d{4} \d\d:\d\d:\d\d$")]
    private static partial Regex Stamp();

    [Fact]
    public void Accepting_needs_the_box_ticked_and_stores_the_time_of_agreement_for_the_cloud()
    {
        var host = Own(new HeadlessHost());
        var (menu, panel, box, accept) = Privacy();
        // Opened by hand, because there is no login here to bring the notice up.
        panel.SetActive(true);
        host.Step();
        Assert.False(accept.interactable);

        // No host step lies between a change of the box and its check, so the button has to follow
        // the box at once, in both directions.
        box.isOn = true;
        Assert.True(accept.interactable);
        box.isOn = false;
        Assert.False(accept.interactable);
        box.isOn = true;
        accept.Press();

        Assert.False(panel.activeSelf);
        Assert.Matches(Stamp(), SaveData.GetString(PrivacyPolicyMenu.DefaultAgreedKey, null));
        // Being stored is not enough: the key must also wait in the queue of pending saves, which
        // a purely local value would not show.
        Assert.Contains(SaveData.PendingSaveQueue, p => p.Key == PrivacyPolicyMenu.DefaultAgreedKey);
        Assert.True(menu.HasAgreedToPrivacyPolicy());
    }

    [Fact]
    public void Without_a_login_the_notice_keeps_waiting_and_never_shows()
    {
        var host = Own(new HeadlessHost());
        var (_, panel, _, _) = Privacy();

        host.StepSeconds(10);

        Assert.False(panel.activeSelf);
        // The panel check sees only the final state; the log also rules out a notice that opened
        // and closed during the ten seconds.
        Assert.DoesNotContain(host.Engine.Log.Entries, e => e.Text == "Show privacy policy agreed menu");
    }

    [Fact]
    public void A_player_who_agreed_before_sees_nothing()
    {
        var host = Own(new HeadlessHost());
        // Stored before the menu exists, so the agreement is there from the menu's first step.
        SaveData.SetString(PrivacyPolicyMenu.DefaultAgreedKey, "03/07/2025 14:05:09", localOnly: true);
        var (_, panel, _, accept) = Privacy();

        host.StepSeconds(3);

        Assert.False(panel.activeSelf);
        Assert.False(accept.interactable);
        // A menu still waiting for a login would hide its panel too. This entry proves that the
        // stored agreement was the reason.
        Assert.Contains(host.Engine.Log.Entries, e => e.Text == "Has already agreed to privacy policy");
    }

    /// <summary>
    /// Starts the services in the GameInstance constructor, then the client's first scene; the
    /// login is completed only by a later LogIn. Calling it again with the same profile folder
    /// continues with that folder's saved data and device identity.
    /// </summary>
    private GameInstance Game(LoginServer server, string profile)
    {
        var game = Own(new GameInstance(server.Address, profile));
        ClientBoot.Register(game.Host.Engine);
        ClientBoot.OpenFirstScene(game.Host.Engine);
        return game;
    }

    /// <summary>
    /// Gives false for an object that is not found as well as for a hidden one, so it can be polled
    /// before the scene has loaded.
    /// </summary>
    private static bool Showing(GameInstance game, string name) => game.With(() => GameObject.Find(name)?.activeInHierarchy == true);

    /// <summary>
    /// Unlike Showing, this throws when the object or its component is missing, so wait for the
    /// object first.
    /// </summary>
    private static string Text(GameInstance game, string name) => game.With(() => GameObject.Find(name)!.GetComponent<Text>()!.text);

    private static void Press(GameInstance game, string name) => game.With(() => GameObject.Find(name)!.GetComponent<Button>()!.Press());

    [Fact]
    public void The_first_login_shows_the_privacy_notice_once_and_the_published_beta_text_once()
    {
        var server = Own(new LoginServer());
        var profiles = Own(new Profiles());
        // Published before the game starts, so its first login can already receive the text.
        LoginServer.Run(() => server.Host.Store.SetTitleDataAsync(BetaInfoMenu.BetaInfoKey, "Season one is in beta.", 0));

        var first = Game(server, profiles["A"]);
        // Both are due from before they start, so a script waiting for them cannot pass them by.
        Assert.True(first.Host.StepUntil(() => first.With(() => EngineObject.FindObjectsOfType<Autoplay.IAcceptableNotice>().Length == 2), 100));
        Assert.All(first.With(() => EngineObject.FindObjectsOfType<Autoplay.IAcceptableNotice>()), n => Assert.True(n.IsDue));
        first.LogIn();
        Assert.True(first.Host.StepUntil(() => Showing(first, MainMenuScene.PrivacyNotice), 300));
        Assert.True(Showing(first, MainMenuScene.BetaNotice));
        Assert.Equal("Season one is in beta.", Text(first, "BetaText"));
        // The notices hide the menu behind them.
        Assert.False(first.With(() => GameObject.Find(MainMenuScene.MainCanvas)!.GetComponent<Canvas>()!.enabled));

        // The box comes first: the accept button does not become interactable until it is ticked.
        first.With(() => GameObject.Find(MainMenuScene.PrivacyToggle)!.GetComponent<Toggle>()!.isOn = true);
        Press(first, MainMenuScene.PrivacyAccept);
        Press(first, MainMenuScene.BetaClose);
        first.Host.Step(2);
        Assert.False(Showing(first, MainMenuScene.PrivacyNotice) || Showing(first, MainMenuScene.BetaNotice));
        Assert.True(first.With(() => GameObject.Find(MainMenuScene.MainCanvas)!.GetComponent<Canvas>()!.enabled));
        Assert.All(first.With(() => EngineObject.FindObjectsOfType<Autoplay.IAcceptableNotice>()), n => Assert.False(n.IsDue));

        // A second login in the run stores the beta flag again and shows nothing.
        first.With(() => SaveData.PendingSaveQueue.Clear());
        first.With(() => first.Assets.OnRequestRefreshConnectionEvent.Raise());
        first.LogIn();
        first.Host.StepSeconds(3);
        Assert.False(Showing(first, MainMenuScene.PrivacyNotice) || Showing(first, MainMenuScene.BetaNotice));
        // Matched by its ending, so a prefix in front of the key does not matter.
        Assert.Contains(first.With(() => SaveData.PendingSaveQueue.ToArray()), p => p.Key.EndsWith(BetaInfoMenu.ShownKey, StringComparison.Ordinal));
        // Closed before the next game opens the same profile folder, and removed from _owned so
        // that Dispose does not close it again.
        first.Dispose();
        _owned.Remove(first);

        // The next run of the profile shows neither.
        var again = Game(server, profiles["A"]);
        again.LogIn();
        again.Host.StepSeconds(3);
        Assert.False(Showing(again, MainMenuScene.PrivacyNotice) || Showing(again, MainMenuScene.BetaNotice));
    }

    [Fact]
    public void Without_a_published_text_the_beta_notice_opens_with_its_own_and_a_later_menu_shows_the_kept_text_at_once()
    {
        var server = Own(new LoginServer());
        var profiles = Own(new Profiles());
        // No title data has been set on this server, so the text must come from the menu itself.
        var game = Game(server, profiles["A"]);
        game.LogIn();
        Assert.True(game.Host.StepUntil(() => Showing(game, MainMenuScene.BetaNotice), 300));
        Assert.StartsWith("Vallorin is in beta.", Text(game, "BetaText"), StringComparison.Ordinal);

        // Changed while the game runs and its notice is still open; the refresh and new login then
        // have to replace the text already on show.
        LoginServer.Run(() => server.Host.Store.SetTitleDataAsync(BetaInfoMenu.BetaInfoKey, "Now with sieges.", 0));
        game.With(() => game.Assets.OnRequestRefreshConnectionEvent.Raise());
        game.LogIn();
        Assert.True(game.Host.StepUntil(() => Text(game, "BetaText") == "Now with sieges.", 100));

        // The menu made again (a scene change, no new login) starts with the text kept from the last answer.
        var before = game.With(() => EngineObject.FindObjectsOfType<BetaInfoMenu>().Single());
        game.With(() => ShellAssets.Current.onSceneLoadRequest.Raise(MainMenuScene.Name));
        Assert.True(game.Host.StepUntil(() => game.With(() => EngineObject.FindObjectsOfType<BetaInfoMenu>().Any(m => m != before)), 300));
        game.Host.Step();
        var later = game.With(() => EngineObject.FindObjectsOfType<BetaInfoMenu>().Single(m => m != before));
        Assert.Equal("Now with sieges.", game.With(() => later.messageText!.text));
    }

    [Fact]
    public void A_first_login_that_finished_before_the_menu_still_brings_the_beta_notice()
    {
        var server = Own(new LoginServer());
        var profiles = Own(new Profiles());
        // Game() cannot be used here: it opens the scene before the login. This order completes
        // the login while no menu exists to hear of it, so the menu must find out from state that
        // lasts.
        var game = Own(new GameInstance(server.Address, profiles["A"]));
        game.LogIn();

        ClientBoot.Register(game.Host.Engine);
        ClientBoot.OpenFirstScene(game.Host.Engine);

        Assert.True(game.Host.StepUntil(() => Showing(game, MainMenuScene.BetaNotice), 300));
        // The default of 0 stands for a flag never written, so 1 proves that showing the notice
        // also recorded it.
        Assert.Equal(1, game.With(() => SaveData.GetInt(BetaInfoMenu.ShownKey, 0)));
    }
}
