using Vallorin.Match;

namespace Vallorin.Client.Tests.Online;

/// <summary>The connection record the match and the menus read, as the login keeps it.</summary>
public sealed class ConnectionStatusTests
{
    [Fact]
    public void The_match_s_connection_record_follows_the_login_its_refresh_and_a_failed_login()
    {
        using var profiles = new Profiles();
        using var server = new LoginServer();
        using var game = new GameInstance(server.Address, profiles["A"], connectionStatus: () => MatchAssets.Current.connectionStatusData);
        var record = game.With(() => MatchAssets.Current.connectionStatusData);
        Assert.Same(record, game.Assets.connectionStatusData);
        var seen = new List<bool>();
        game.With(() => record.onConnectionStatusChanged.Register(() => seen.Add(record.isConnectedToBackend)));

        game.LogIn();
        Assert.True(record.isConnectedToBackend);
        Assert.Equal([false, true], seen);

        // A refresh drops the flag at once and raises it again when the new login is done.
        seen.Clear();
        game.With(() => game.Assets.OnRequestRefreshConnectionEvent.Raise());
        Assert.False(record.isConnectedToBackend);
        Assert.True(game.Host.StepUntil(() => record.isConnectedToBackend, 200));
        Assert.Equal([false, true], seen);

        // A login that fails leaves it down until a refresh succeeds.
        server.Stop();
        seen.Clear();
        game.With(() => game.Assets.OnRequestRefreshConnectionEvent.Raise());
        Assert.True(game.Host.StepUntil(() => game.Log().Any(l => l.StartsWith("Error: ", StringComparison.Ordinal)), 300));
        game.Host.Step(5);
        Assert.False(record.isConnectedToBackend);
        Assert.Equal([false], seen);
        server.StartAgain();
        game.With(() => game.Assets.OnRequestRefreshConnectionEvent.Raise());
        Assert.True(game.Host.StepUntil(() => record.isConnectedToBackend, 300));
    }
}
