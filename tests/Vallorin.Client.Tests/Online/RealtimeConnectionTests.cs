using System.Diagnostics;
using Vallorin.Match;
using Vallorin.Online;

namespace Vallorin.Client.Tests.Online;

/// <summary>The game's realtime connection to our server: opened with a realtime token once the backend login finishes.</summary>
public sealed class RealtimeConnectionTests
{
    [Fact]
    public void After_the_login_the_game_connects_with_a_realtime_token_and_tells_each_step()
    {
        using var profiles = new Profiles();
        using var server = new LoginServer();
        using var game = new GameInstance(server.Address, profiles["A"]);
        var (statuses, status) = Boot(game, server);

        var name = game.LogIn();
        Until(game, () => status.isConnectedToRealtime);

        Assert.False(status.isConnectingToRealtime);
        Assert.Equal("Connected", game.With(() => status.StatusDescriptionText()));
        // A new account's guest name may come after the token: the connection waits for it, since members see it.
        Assert.Equal(
            ["Backend login finished. Grab the realtime token and connect", "Attempt to connect: " + game.DisplayName, "Connected", "Connected to us region"],
            statuses);
        Assert.False(string.IsNullOrEmpty(game.DisplayName));
        Assert.Equal(name, game.With(() => RealtimeAssets.Current.realtimeManagerData.Client!.UserId));
        Assert.Contains("/api/realtime/token", game.Requests);
    }

    [Fact]
    public void A_failed_token_request_ends_the_attempt_and_the_focus_check_connects_once_the_server_is_back()
    {
        using var profiles = new Profiles();
        // A fixed port: the realtime service takes the same number again when the server starts again.
        using var server = new LoginServer(LoginServer.FreePort());
        using var game = new GameInstance(server.Address, profiles["A"]);
        var (_, status) = Boot(game, server);
        game.LogIn();
        Until(game, () => status.isConnectedToRealtime);
        var manager = game.With(() => RealtimeAssets.Current.Manager!);

        // Without a client (as after a first token request that failed) and without the server, the request fails.
        game.With(() =>
        {
            manager.DisconnectAndCleanUp();
            manager.realtimeManagerData!.Client = null;
            status.isConnectedToRealtime = false;
        });
        server.Stop();
        game.With(manager.ConnectToRealtimeWithBackendAuth);
        Until(game, () => !status.isConnectingToRealtime);
        Assert.Null(game.With(() => manager.Client));
        Assert.Contains(game.Log(), l => l.StartsWith("Error: ", StringComparison.Ordinal));

        // The attempt is over, so the focus check may start the next one.
        server.StartAgain();
        game.With(manager.CheckConnection);
        Until(game, () => status.isConnectedToRealtime);
        Assert.False(status.isConnectingToRealtime);
    }

    private static (List<string> Statuses, ConnectionStatusData Status) Boot(GameInstance game, LoginServer server)
    {
        var statuses = new List<string>();
        game.With(() =>
        {
            RealtimeManager.OnRealtimeStatusChange += statuses.Add;
            RealtimeBoot.Start(game.Host.Engine, new RealtimeEndpoint("127.0.0.1", server.Host.RealtimePort, "1.0.0"));
        });
        return (statuses, game.Assets.connectionStatusData);
    }

    /// <summary>Steps frames on the wall clock: the realtime connection keeps real time, however fast frames go.</summary>
    private static void Until(GameInstance game, Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "it did not happen: " + string.Join(" | ", game.Log().TakeLast(10)));
            game.Host.Step();
            Thread.Sleep(2);
        }
    }
}
