using System.Collections.Concurrent;
using Vallorin.Engine;
using Vallorin.Engine.UI;
using Vallorin.Menu;
using Vallorin.Online;
using Vallorin.Server;

namespace Vallorin.Client.Tests.Online;

/// <summary>A stand-in games service for the server: it issues sign-in codes for its players, each good once.</summary>
internal sealed class CodeIssuingGamesService : IGamesServiceVerifier
{
    /// <summary>
    /// Maps each unredeemed code to its player. The concurrent dictionary allows issuing and
    /// redeeming from different threads.
    /// </summary>
    private readonly ConcurrentDictionary<string, string> _codes = new(StringComparer.Ordinal);

    public string IssueCode(string gamesServicePlayerId)
    {
        var code = "gsc-" + Guid.NewGuid().ToString("N");
        _codes[code] = gamesServicePlayerId;
        return code;
    }

    /// <summary>
    /// Removing and reading are one atomic step, so a code works once; a repeated or unknown code
    /// gives null.
    /// </summary>
    public string? Redeem(string serverAuthCode) => _codes.TryRemove(serverAuthCode, out var player) ? player : null;
}

/// <summary>The device side of the stand-in: signs in as one games-service player and hands out that player's codes.</summary>
internal sealed class StandInGamesServicePlatform(CodeIssuingGamesService service, string gamesServicePlayerId) : GamesServicePlatform
{
    /// <summary>
    /// Has to be set before Authenticate runs, which reads it to decide the result.
    /// </summary>
    public SignInStatus Outcome { get; set; } = SignInStatus.Success;

    public GamesServiceConfiguration? Configuration { get; private set; }

    public int Authentications { get; private set; }

    public bool IsAuthenticated { get; private set; }

    public void Initialize(GamesServiceConfiguration configuration) => Configuration = configuration;

    public void Authenticate(SignInInteractivity interactivity, Action<SignInStatus> done)
    {
        Assert.Equal(SignInInteractivity.CanPromptAlways, interactivity);
        Authentications++;
        // Set before the callback, so that a caller asking for a server code from inside it
        // already gets one. The callback runs before Authenticate returns.
        IsAuthenticated = Outcome == SignInStatus.Success;
        done(Outcome);
    }

    /// <summary>
    /// Issues a fresh code on each call, and null until a sign-in has succeeded.
    /// </summary>
    public string? GetServerAuthCode() => IsAuthenticated ? service.IssueCode(gamesServicePlayerId) : null;
}

/// <summary>Linking the account to the games service from the account screen, against a real server.</summary>
public sealed class GamesServiceLinkTests : IDisposable
{
    private readonly CodeIssuingGamesService _gamesService = new();
    private readonly Profiles _profiles = new();
    private readonly List<GameInstance> _games = [];
    private readonly List<LoginServer> _servers = [];

    public void Dispose()
    {
        // Games are disposed while their servers and profile data still exist.
        foreach (var game in _games) game.Dispose();
        foreach (var server in _servers) server.Dispose();
        _profiles.Dispose();
    }

    private LoginServer Server(bool withGamesService = true)
    {
        // Passing null gives a server with no games service to redeem codes with.
        var server = new LoginServer(gamesService: withGamesService ? _gamesService : null);
        _servers.Add(server);
        return server;
    }

    /// <summary>A game logged in and signed in to the games service as <paramref name="gamesServicePlayer"/> (none: no games service).</summary>
    private GameInstance Start(LoginServer server, string profile, string? gamesServicePlayer, out StandInGamesServicePlatform? platform)
    {
        var game = new GameInstance(server.Address, _profiles[profile]);
        _games.Add(game);
        platform = gamesServicePlayer is null ? null : new StandInGamesServicePlatform(_gamesService, gamesServicePlayer);
        // Installed before the login steps any frames, so the sign-in finds the platform when it
        // runs.
        if (platform != null) GamesServicePlatform.Install(game.Host.Engine, platform);
        game.LogIn();
        var signedIn = platform;
        // This becomes true after a failed attempt as well, which lets the helper also serve games
        // without a platform. Success is checked separately below.
        Assert.True(game.Host.StepUntil(() => game.With(() => GamesServiceLoginManager.HasTriedThisSession), 300));
        if (signedIn != null) Assert.True(signedIn.IsAuthenticated);
        return game;
    }

    private static LinkToAuthenticationServiceMenu OpenAccountScreen(GameInstance game)
    {
        game.With(() => game.Host.Engine.Scenes.LoadSceneAsync(AccountScene.Name));
        Assert.True(game.Host.StepUntil(() => game.With(() => SceneManager.GetSceneByName(AccountScene.Name)?.IsLoaded == true)));
        var menu = game.With(() => EngineObject.FindObjectsOfType<LinkToAuthenticationServiceMenu>(includeInactive: true).Single());
        // The status text stays empty until the menu knows the link state, so text of any length
        // means the buttons can be checked.
        Assert.True(game.Host.StepUntil(() => menu.statusText!.text.Length > 0, 100));
        return menu;
    }

    private static void AssertShows(LinkToAuthenticationServiceMenu menu, bool linked)
    {
        // Exactly one of the two buttons is visible, and that one must be pressable again.
        Assert.Equal(!linked, menu.linkButton!.gameObject.activeSelf);
        Assert.Equal(linked, menu.unlinkButton!.gameObject.activeSelf);
        Assert.True((linked ? menu.unlinkButton : menu.linkButton).interactable);
        Assert.Equal(linked ? LinkToAuthenticationServiceMenu.LinkedText : LinkToAuthenticationServiceMenu.NotLinkedText, menu.statusText!.text);
    }

    private static bool IsLinkedOnServer(GameInstance game)
    {
        // Null means no answer yet, which is what the wait below tests. The question goes to the
        // server itself, so the result does not depend on what the menu shows.
        bool? linked = null;
        game.With(() => game.Services.Backend.GetAccountInfo(a => linked = a.GamesServiceLinked == true, e => Assert.Fail(e.GenerateErrorReport())));
        Assert.True(game.Host.StepUntil(() => linked != null, 100));
        return linked!.Value;
    }

    /// <summary>Presses a button and steps until the menu has its answer; the pressed button waits meanwhile.</summary>
    private static void Press(GameInstance game, LinkToAuthenticationServiceMenu menu, Button button, Func<bool> answered)
    {
        game.With(button.Press);
        // The button must be locked as soon as the press returns, before any frame runs, so it
        // cannot send a second request.
        Assert.False(button.interactable);
        // On a timeout the game's log becomes the failure message.
        Assert.True(game.Host.StepUntil(answered, 200), string.Join(" | ", game.Log()));
    }

    [Fact]
    public void The_sign_in_runs_once_per_run_and_asks_for_a_server_code_without_forcing_one()
    {
        var server = Server();
        var successes = 0;
        // Built by hand instead of through Start, because the success handler must be subscribed
        // before the first frame and no account login is wanted here.
        var game = new GameInstance(server.Address, _profiles["A"]);
        _games.Add(game);
        var platform = new StandInGamesServicePlatform(_gamesService, "gs-A");
        GamesServicePlatform.Install(game.Host.Engine, platform);
        game.With(() => GamesServiceLoginManager.OnGamesServiceLoginSuccess += () => successes++);
        Assert.True(game.Host.StepUntil(() => platform.IsAuthenticated, 300));
        Assert.Equal(new GamesServiceConfiguration(RequestServerAuthCode: true, ForceRefresh: false, RequestIdToken: true, DebugLog: true), platform.Configuration);

        // A second start (a scene change, another sign-in object) signs in no second time.
        game.With(() => new GameObject("AgainAfterASceneChange").AddComponent<GamesServiceLoginManager>());
        // Gives the second manager time to start; the explicit Login after it must not sign in
        // again either.
        game.Host.Step(60);
        game.With(GamesServiceLoginManager.Login);
        Assert.Equal(1, platform.Authentications);
        Assert.Equal(1, successes);
    }

    /// <summary>
    /// Null installs no platform at all; Canceled installs one whose sign-in is turned down. Both
    /// have to end in a single failure and the same menu text.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(SignInStatus.Canceled)]
    public void Without_a_signed_in_games_service_the_sign_in_fails_and_the_menu_says_why_it_offers_nothing(SignInStatus? outcome)
    {
        var server = Server();
        var game = new GameInstance(server.Address, _profiles["A"]);
        _games.Add(game);
        var failures = 0;
        if (outcome is { } status) GamesServicePlatform.Install(game.Host.Engine, new StandInGamesServicePlatform(_gamesService, "gs-A") { Outcome = status });
        game.With(() => GamesServiceLoginManager.OnGamesServiceLoginFail += () => failures++);
        game.LogIn();
        Assert.True(game.Host.StepUntil(() => failures == 1, 300));
        if (outcome is { } logged) Assert.Contains("Message: " + logged, game.Log());

        var menu = OpenAccountScreen(game);
        Assert.False(menu.linkButton!.gameObject.activeSelf);
        Assert.False(menu.unlinkButton!.gameObject.activeSelf);
        Assert.Equal(LinkToAuthenticationServiceMenu.UnavailableText, menu.statusText!.text);
    }

    [Fact]
    public void The_account_screen_links_and_unlinks_the_games_service()
    {
        var game = Start(Server(), "A", "gs-A", out _);
        var menu = OpenAccountScreen(game);
        AssertShows(menu, linked: false);

        // The visible button changes only once the server has answered, so the appearance of the
        // other button marks the end of the request.
        Press(game, menu, menu.linkButton!, () => menu.unlinkButton!.gameObject.activeSelf);
        AssertShows(menu, linked: true);
        Assert.True(IsLinkedOnServer(game));

        Press(game, menu, menu.unlinkButton!, () => menu.linkButton!.gameObject.activeSelf);
        AssertShows(menu, linked: false);
        Assert.False(IsLinkedOnServer(game));
        // Linking and unlinking are reported by the menu itself; a toast here would mean a
        // refusal.
        Assert.Empty(game.Toasts());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_games_service_account_linked_elsewhere_asks_which_account_to_keep(bool linkThisAccount)
    {
        var server = Server();
        var a = Start(server, "A", "gs-shared", out _);
        var aMenu = OpenAccountScreen(a);
        Press(a, aMenu, aMenu.linkButton!, () => aMenu.unlinkButton!.gameObject.activeSelf);

        // Both devices sign in as the same games-service player but belong to different accounts,
        // which sets up the conflict.
        var b = Start(server, "B", "gs-shared", out _);
        var bId = b.PlayerId;
        Assert.NotEqual(a.PlayerId, bId);
        var menu = OpenAccountScreen(b);
        b.With(menu.linkButton!.Press);
        MenuWithChoice? prompt = null;
        // The assignment inside the condition keeps the prompt that was found, so it can be used
        // after the wait.
        Assert.True(b.Host.StepUntil(() => (prompt = b.With(() => EngineObject.FindObjectOfType<MenuWithChoice>())) != null, 200));
        Assert.Equal(GamesServiceLinkProvider.AlreadyLinkedPrompt, prompt!.text!.text);
        // Nothing is answered until the player chooses.
        Assert.False(menu.linkButton.interactable);

        // The right button keeps this account and moves the link to it; the left one switches the
        // device to the account that holds the link.
        b.With((linkThisAccount ? prompt.rightButton! : prompt.leftButton!).Press);
        Assert.True(b.Host.StepUntil(() => menu.unlinkButton!.gameObject.activeSelf, 200), string.Join(" | ", b.Log()));
        AssertShows(menu, linked: true);
        if (linkThisAccount)
        {
            // The link moved: this account has it, the other lost it.
            Assert.Equal(bId, b.PlayerId);
            Assert.True(IsLinkedOnServer(b));
            // A link belongs to one account at a time, so B gaining it must show as a loss on A.
            Assert.False(IsLinkedOnServer(a));
            return;
        }
        // This device now belongs to the account that holds the link, and logs in there from now on.
        Assert.True(b.Host.StepUntil(() => b.PlayerId == a.PlayerId && b.Connected, 200));
        Assert.Contains("Message: Success. Linked device to the other account", b.Log());
        Assert.True(IsLinkedOnServer(a));
        var device = b.Device;
        // Disposed here and therefore taken off the list, then the profile is started anew to show
        // that the switch outlasts the running game.
        _games.Remove(b);
        b.Dispose();
        var again = new GameInstance(server.Address, _profiles["B"]);
        _games.Add(again);
        Assert.Equal(device.DeviceId, again.Device.DeviceId);
        Assert.Equal(a.PlayerId, again.LogIn());
    }

    [Fact]
    public void A_server_without_a_games_service_refuses_and_the_player_is_told_so()
    {
        var game = Start(Server(withGamesService: false), "A", "gs-A", out _);
        var menu = OpenAccountScreen(game);
        AssertShows(menu, linked: false);

        // A refusal changes neither button's visibility, so the wait is for the link button to be
        // unlocked again. Press has already checked that it was locked in between.
        Press(game, menu, menu.linkButton!, () => menu.linkButton!.interactable);
        AssertShows(menu, linked: false);
        Assert.Contains(GamesServiceLinkProvider.LinkFailedText + "games-service sign-in is not available on this server", game.Toasts());
        Assert.Contains(game.Log(), line => line.StartsWith("Error: GamesServiceRefused (1011)", StringComparison.Ordinal));

        // Unlinking an account that has no link is refused too; the menu reads the status again.
        game.With(() => menu.UnlinkButton());
        // The unlink button is hidden in this state, so its handler is called directly and the
        // refusal is recognised by its toast.
        Assert.True(game.Host.StepUntil(() => game.Toasts().Any(t => t.StartsWith(GamesServiceLinkProvider.UnlinkFailedText, StringComparison.Ordinal)), 200));
        game.Host.Step(5);
        AssertShows(menu, linked: false);
        // A refused link or unlink leaves the login itself untouched.
        Assert.True(game.Connected);
    }
}
