/*
 * Checks how a game learns that its account is an administrator: a login reads the account's
 * read-only data once and sets the shared flag by whether the admin key is present. The key is
 * written or removed by running the operator's command line in the test process on the server's
 * data folder, and it takes effect at the next login. Tests therefore alternate between an
 * operator command, a new login and a look at the flag, the log and the number of reads.
 */
using Vallorin.Engine;
using Vallorin.Hud;
using Vallorin.Online;
using Vallorin.Server.Cli;

namespace Vallorin.Client.Tests.Online;

/// <summary>The administrator flag against a real server, set the way an operator sets it.</summary>
public sealed class AdminFlagTests : IDisposable
{
    private const string ReadOnlyDataPath = "/api/readonly-data/get";

    private readonly LoginServer _server = new();
    private readonly Profiles _profiles = new();
    private readonly List<GameInstance> _games = [];

    public void Dispose()
    {
        foreach (var game in _games) game.Dispose();
        _server.Dispose();
        _profiles.Dispose();
    }

    private GameInstance Start(string profile)
    {
        var game = new GameInstance(_server.Address, _profiles[profile]);
        _games.Add(game);
        return game;
    }

    /// <summary>
    /// Points the command at the running server's data folder; any exit code other than 0 fails the
    /// test at once.
    /// </summary>
    private void Operator(params string[] command) =>
        Assert.Equal(0, AdminCommand.Run(["--data", _server.DataFolder, .. command], _server.DataFolder));

    private static bool IsAdmin(GameInstance game) => game.With(() => AdminFlag.Instance.Value);

    private static int AdminReads(GameInstance game) => game.Requests.Count(p => p == ReadOnlyDataPath);

    /// <summary>Asks for a new login and steps until it finished; every frame waits for the answers on their way.</summary>
    private static void LogInAgain(GameInstance game)
    {
        // Counted beforehand, so that the check below proves this login made exactly one more
        // read, whatever came before.
        var reads = AdminReads(game);
        game.With(() => game.Assets.OnRequestRefreshConnectionEvent.Raise());
        game.LogIn();
        Assert.Equal(reads + 1, AdminReads(game));
    }

    /// <summary>
    /// Even "false" and an empty value make an administrator, since only the presence of the key
    /// counts.
    /// </summary>
    [Theory]
    [InlineData("true")]
    [InlineData("false")]
    [InlineData("")]
    public void The_key_makes_an_administrator_whatever_its_value_and_its_absence_does_not(string value)
    {
        var first = Start("A");
        var id = first.LogIn();
        Assert.Equal(1, AdminReads(first));
        Assert.False(IsAdmin(first));
        Assert.DoesNotContain("Message: Is an admin", first.Log());
        // Disposed and removed from the list, then started again on the same profile, so the same
        // account logs in with the key in place.
        _games.Remove(first);
        first.Dispose();

        Operator("readonly-data", "set", id, BackendManager.AdminKey, value);
        var again = Start("A");
        Assert.Equal(id, again.LogIn());
        Assert.True(IsAdmin(again));
        Assert.Contains("Message: Is an admin", again.Log());

        // Another account on the same server stays an ordinary player.
        var other = Start("B");
        Assert.NotEqual(id, other.LogIn());
        Assert.Equal(1, AdminReads(other));
        Assert.False(IsAdmin(other));
    }

    [Fact]
    public void Each_later_login_sets_the_flag_afresh_and_a_failed_one_clears_it()
    {
        var game = Start("A");
        var id = game.LogIn();
        Operator("readonly-data", "set", id, BackendManager.AdminKey, "true");
        // Setting the key does not reach a running session; the flag changes with the next login.
        Assert.False(IsAdmin(game));
        LogInAgain(game);
        Assert.True(IsAdmin(game));

        // No session, no administrator: a refresh that cannot reach the server drops the flag.
        _server.Stop();
        game.With(() => game.Assets.OnRequestRefreshConnectionEvent.Raise());
        game.Host.Step(5);
        Assert.False(game.Connected);
        Assert.False(IsAdmin(game));

        _server.StartAgain();
        LogInAgain(game);
        Assert.True(IsAdmin(game));

        Operator("readonly-data", "remove", id, BackendManager.AdminKey);
        LogInAgain(game);
        Assert.False(IsAdmin(game));
        // The stopped server may leave Unreachable errors in the log, but no other kind of error
        // is accepted.
        Assert.DoesNotContain(game.Log(), l => l.StartsWith("Error", StringComparison.Ordinal) && !l.StartsWith("Error: Unreachable", StringComparison.Ordinal));
    }

    [Fact]
    public void Admin_mode_can_be_turned_back_on_only_for_an_account_found_to_be_an_administrator()
    {
        var game = Start("A");
        var id = game.LogIn();
        var manager = game.With(() => EngineObject.FindObjectsOfType<BackendManager>().Single());
        // No login has found the key yet, so enabling leaves the flag off.
        game.With(manager.EnableAdminMode);
        Assert.False(IsAdmin(game));

        Operator("readonly-data", "set", id, BackendManager.AdminKey, "");
        LogInAgain(game);
        // Disabling clears the flag but not the finding from the login, which is why enabling
        // works again without a new login.
        game.With(manager.DisableAdminMode);
        Assert.False(IsAdmin(game));
        game.With(manager.EnableAdminMode);
        Assert.True(IsAdmin(game));
    }
}
