/*
 * Runs whole games against a login server of their own and checks what a login leaves behind: the
 * account id, the guest name, the events raised, the log and the analytics. Start gives a game the
 * folder of a named profile and enters it in _games; the test then drives its frames, through
 * LogIn or Host, and touches engine state inside With. xUnit makes a new LoginTests for each test,
 * so tests do not share a server, profiles or games, and Dispose takes them down.
 */
using System.Text.RegularExpressions;
using Vallorin.Engine;
using Vallorin.Online;

namespace Vallorin.Client.Tests.Online;

public sealed partial class LoginTests : IDisposable
{
    private readonly LoginServer _server = new();
    private readonly Profiles _profiles = new();
    private readonly List<GameInstance> _games = [];

    public void Dispose()
    {
        // Games go first, while the server they talk to and the profiles they use still exist.
        foreach (var game in _games) game.Dispose();
        _server.Dispose();
        _profiles.Dispose();
    }

    /// <summary>
    /// Without a server argument the game talks to the fixture's own. Starting one profile twice
    /// puts two games on the same folder, which is how a test plays a player's next run.
    /// </summary>
    private GameInstance Start(string profile, Uri? server = null)
    {
        var game = new GameInstance(server ?? _server.Address, _profiles[profile]);
        _games.Add(game);
        return game;
    }

    private void Stop(GameInstance game)
    {
        // Taken out of the list first, so that Dispose does not dispose the game a second time.
        _games.Remove(game);
        game.Dispose();
    }

    /// <summary>
    /// The stored form has no '#'. The announcement and the badge put one before the four digits,
    /// so Guest1234 is shown as Guest#1234.
    /// </summary>
    [GeneratedRegex("^Guest[0-9]{4}$")]
    private static partial Regex StoredGuestName();

    [Fact]
    public void A_profile_keeps_its_account_across_a_server_restart_and_another_profile_gets_its_own()
    {
        var a = Start("A");
        var id = a.LogIn();
        Assert.Matches(StoredGuestName(), a.DisplayName);
        Assert.Equal($"logged in {id} Guest#{a.DisplayName![^4..]}{Environment.NewLine}", a.Announced.ToString());
        // The badge on every screen, which the login script waits for.
        var badge = a.With(() => Assert.Single(EngineObject.FindObjectsOfType<UsernameText>()));
        Assert.Equal("Guest#" + a.DisplayName[^4..], badge.GetComponent<Vallorin.Engine.UI.Text>()!.text);
        var name = a.DisplayName;
        Stop(a);

        // The first game is gone by now, so the id cannot come from its memory: the next game has
        // the profile folder and the restarted server to go by.
        _server.Restart();
        var again = Start("A");
        Assert.Equal(id, again.LogIn());
        Assert.Equal(name, again.DisplayName);

        var b = Start("B");
        var other = b.LogIn();
        Assert.NotEqual(id, other);
        Assert.Matches(StoredGuestName(), b.DisplayName);
    }

    [Fact]
    public void A_new_account_finishes_its_login_before_the_guest_name_arrives_through_the_variable()
    {
        var game = Start("A");
        var names = new List<string?>();
        var finishedWithName = new List<string?>();
        var connected = 0;
        // Subscribed before the first frame is stepped, so the lists and the count cover the whole
        // login.
        game.With(() =>
        {
            game.Assets.playerDisplayName.OnChanged += () => names.Add(game.DisplayName);
            BackendManager.OnLoginFinished += () => finishedWithName.Add(game.DisplayName);
            game.Assets.onBackendConnected.Register(() => connected++);
        });

        game.LogIn();

        // One entry, and it is null: the login finished once, at a moment when the game had no
        // name yet.
        Assert.Equal([null], finishedWithName);
        Assert.Equal(1, connected);
        // The variable changes twice during this login, first while the name is still null and
        // then with the guest name, so a listener has to cope with null.
        Assert.Equal(2, names.Count);
        Assert.Null(names[0]);
        Assert.Matches(StoredGuestName(), names[1]);
    }

    [Fact]
    public void The_login_waits_for_a_server_that_starts_after_the_game()
    {
        // The port is chosen before anything listens on it, so the game can be given the address
        // of a server that does not exist yet.
        var port = LoginServer.FreePort();
        var game = Start("A", new Uri($"http://127.0.0.1:{port}/"));
        game.Host.StepSeconds(2.5);
        Assert.False(game.Connected);
        Assert.Contains(game.Log(), l => l.Contains("does not answer yet", StringComparison.Ordinal));

        using var late = new LoginServer(port);
        game.LogIn();
        // Still one such line after the login: the wait for the server is reported once, not at
        // every try.
        Assert.Single(game.Log(), l => l.Contains("does not answer yet", StringComparison.Ordinal));
        Assert.DoesNotContain(game.Log(), l => l.StartsWith("Error", StringComparison.Ordinal));
    }

    [Fact]
    public void A_refresh_that_fails_stays_silent_and_a_later_one_that_succeeds_announces_once()
    {
        var game = Start("A");
        var id = game.LogIn();
        var finished = 0;
        var connected = 0;
        // Subscribed after the first login, so both counters start at zero for the refreshes.
        game.With(() =>
        {
            BackendManager.OnLoginFinished += () => finished++;
            game.Assets.onBackendConnected.Register(() => connected++);
        });

        _server.Stop();
        game.With(() => game.Assets.OnRequestRefreshConnectionEvent.Raise());
        game.Host.Step(5);
        Assert.False(game.Connected);
        Assert.Equal((0, 0), (finished, connected));
        Assert.Contains(game.Log(), l => l.StartsWith("Error: Unreachable (1)", StringComparison.Ordinal));
        // login_success comes from the first login, login_fail from the refresh.
        Assert.Equal(["login_success", "login_fail"], game.Metrics.Select(m => m.Name));

        _server.StartAgain();
        game.With(() => game.Assets.OnRequestRefreshConnectionEvent.Raise());
        Assert.Equal(id, game.LogIn());
        Assert.Equal((1, 1), (finished, connected));
        // One line for each login that succeeded, the first and the later refresh; the failed
        // refresh added none.
        Assert.Equal(2, game.Announced.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Fact]
    public void Analytics_reach_every_sink_and_the_backend_only_while_logged_in_and_without_parameters()
    {
        var game = Start("A");
        // Before the first frame nothing is logged in: the backend's sink drops the event, the others take it.
        game.With(() => game.Services.Tracker.Track("matchmaking_start"));
        var id = game.LogIn();
        // slot_used carries parameters, so the backend must not get it although the game is logged
        // in. Of the three parameters the metrics keep name and id, and count is left out.
        game.With(() => game.Services.Tracker.Track("slot_used", new Dictionary<string, object> { ["name"] = "Archer", ["id"] = 42L, ["count"] = 3 }));
        game.Host.Step(3);

        Assert.Equal(["login_success {}"], _server.PlayerEvents(id));
        Assert.Equal(["matchmaking_start", "login_success", "slot_used"], game.Metrics.Select(m => m.Name));
        Assert.Empty(game.Metrics[1].Parameters);
        Assert.Equal([new MetricsParameter("name", "Archer"), new MetricsParameter("id", 42L)], game.Metrics[2].Parameters);
        Assert.Contains("Message: analytics: login_success", game.Log());
        Assert.Contains("Message: analytics: matchmaking_start", game.Log());
    }

    [Fact]
    public void A_failed_login_is_counted_by_every_sink_but_the_backend_and_nothing_reaches_the_backend_meanwhile()
    {
        // A device id the server refuses: the server answers, the login fails.
        var game = new GameInstance(_server.Address, _profiles["A"], new Vallorin.Services.DeviceIdentity("", "Linux", "Desktop"));
        // Built without Start, which takes no device identity, so it has to be entered for Dispose
        // by hand.
        _games.Add(game);
        var finished = 0;
        game.With(() => BackendManager.OnLoginFinished += () => finished++);
        Assert.True(game.Host.StepUntil(() => game.Metrics.Count > 0, 100));
        game.With(() => game.Services.Tracker.Track("matchmaking_cancel"));
        game.Host.Step(3);

        Assert.Equal(["login_fail", "matchmaking_cancel"], game.Metrics.Select(m => m.Name));
        Assert.Contains("Message: analytics: login_fail", game.Log());
        Assert.Contains(game.Log(), l => l.StartsWith("Error: InvalidRequest (1000)", StringComparison.Ordinal));
        // One request to /api/ and the refused device login are the whole traffic: neither
        // login_fail nor matchmaking_cancel led to another.
        Assert.Equal(["/api/", "/api/auth/device"], game.Requests);
        Assert.False(game.Connected);
        Assert.Equal(0, finished);
        Assert.Empty(game.Announced.ToString());
    }
}
