/*
 * Exercises accounts through real client calls against a test server: logins by device, e-mail and
 * games service, linking and moving those identities, display names with their tags, and the
 * rename allowance. Most tests repeat for each store kind, so the stores must agree on results and
 * error codes. Each test starts its own server, and each Client() call stands for a separate
 * player or device. The race test and SetCount skip the client and call the store directly.
 */
using System.Text.RegularExpressions;
using Vallorin.Server.Storage;
using Vallorin.Services;

namespace Vallorin.Server.Tests;

/// <summary>Accounts by device, e-mail and games service; display names and the rename count. Run on every store.</summary>
public sealed class AccountTests
{
    public static TheoryData<StoreKind> Stores => TestDatabases.Stores();

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_device_keeps_its_account_across_a_restart_and_another_device_gets_another(StoreKind store)
    {
        using var server = TestServer.Start(store);
        var first = server.Client().LoginDevice("device-a");
        var other = server.Client().LoginDevice("device-b");
        Assert.True(first.NewlyCreated);
        Assert.NotEqual(first.PlayerId, other.PlayerId);

        server.Restart();
        // A fresh client logs in after the restart, so the account can only be recognised from
        // what the server stored under the device id.
        var again = server.Client().LoginDevice("device-a");

        Assert.Equal(first.PlayerId, again.PlayerId);
        Assert.Equal(first.Entity, again.Entity);
        Assert.False(again.NewlyCreated);
        Assert.Equal("player", again.Entity.Type);
    }

    [Fact]
    public void The_sqlite_file_is_in_wal_mode_and_only_its_user_reads_it()
    {
        using var server = TestServer.Start();
        server.Client().LoginDevice("wal");
        var path = Path.Combine(server.DataFolder, SqliteBackendStore.FileName);

        // Pooling is off so that disposing the connection really closes the file; a pooled
        // connection would keep it open while the server's folder is being cleaned up.
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + path + ";Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode";
        // SQLite records WAL mode in the database file, so this separate connection reports the
        // mode the server set.
        Assert.Equal("wal", command.ExecuteScalar());
        // Equality, not a flag test: any group or other permission bit would fail it. Unix file
        // modes cannot be read on Windows, hence the check.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void An_email_login_and_a_forced_device_link_move_a_device_to_that_account(StoreKind store)
    {
        using var server = TestServer.Start(store);
        var a = server.Client();
        var owner = a.LoginDevice("device-of-a");
        // Registered in mixed case on purpose: the logins below use lower case and the last step
        // tries upper case, so the address has to match regardless of case.
        a.Await((ok, fail) => a.Backend.AddCredentials("alice", "Alice@Example.org", "correct horse", ok, fail));

        var b = server.Client();
        var second = b.LoginDevice("device-of-b");
        Assert.NotEqual(owner.PlayerId, second.PlayerId);
        Assert.Equal(BackendErrorCode.InvalidCredentials,
            b.AwaitError<LoginResult>((ok, fail) => b.Backend.LoginWithEmail("alice@example.org", "wrong horse", ok, fail)).Code);

        var byEmail = b.Await<LoginResult>((ok, fail) => b.Backend.LoginWithEmail("alice@example.org", "correct horse", ok, fail));
        Assert.Equal(owner.PlayerId, byEmail.PlayerId);
        // device-of-b already belongs to the second account, so linking it without force is
        // refused. The session from the e-mail login is passed explicitly and says which account
        // the device is to join.
        var unforced = b.AwaitError((ok, fail) => b.Backend.LinkDevice("device-of-b", "Test OS", "Desktop", false, "desktop", ok, fail, byEmail.Session));
        Assert.Equal(BackendErrorCode.LinkedToAnotherAccount, unforced.Code);
        b.Await((ok, fail) => b.Backend.LinkDevice("device-of-b", "Test OS", "Desktop", true, "desktop", ok, fail, byEmail.Session));

        // The device id used to open the second account; after the forced link the same login
        // opens the owner's.
        Assert.Equal(owner.PlayerId, b.LoginDevice("device-of-b").PlayerId);
        var info = b.Await<AccountInfo>((ok, fail) => b.Backend.GetAccountInfo(ok, fail));
        Assert.Equal("alice", info.Username);

        var c = server.Client();
        c.LoginDevice("device-of-c");
        // The user name is new and the address differs from Alice's only in case, so the refusal
        // can only be about the e-mail.
        Assert.Equal(BackendErrorCode.EmailNotAvailable, c.AwaitError((ok, fail) => c.Backend.AddCredentials("carol", "ALICE@example.org", "another pass", ok, fail)).Code);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Games_service_link_unlink_force_and_the_already_linked_code(StoreKind store)
    {
        using var server = TestServer.Start(store);
        var a = server.Client();
        var first = a.LoginDevice("gs-device-a");
        // Nobody has linked gs-1 yet, and with false the login must not create an account for it.
        Assert.Equal(BackendErrorCode.AccountNotFound,
            a.AwaitError<LoginResult>((ok, fail) => a.Backend.LoginWithGamesService(server.GamesService.IssueCode("gs-1"), false, ok, fail)).Code);
        a.LoginDevice("gs-device-a");
        // Each call gets its own code from IssueCode; the codes are different requests for the
        // same games service identity, gs-1.
        a.Await((ok, fail) => a.Backend.LinkGamesService(server.GamesService.IssueCode("gs-1"), false, ok, fail));
        Assert.True(a.Await<AccountInfo>((ok, fail) => a.Backend.GetAccountInfo(ok, fail)).GamesServiceLinked);

        var b = server.Client();
        var second = b.LoginDevice("gs-device-b");
        var taken = b.AwaitError((ok, fail) => b.Backend.LinkGamesService(server.GamesService.IssueCode("gs-1"), false, ok, fail));
        Assert.Equal(BackendErrorCode.LinkedToAnotherAccount, taken.Code);
        // Pins the number as well as the name, so renumbering the enum fails here.
        Assert.Equal(1012, (int)taken.Code);
        Assert.Equal(BackendErrorCode.GamesServiceRefused, b.AwaitError((ok, fail) => b.Backend.LinkGamesService("not-a-code", false, ok, fail)).Code);

        // Force takes the identity away from the first account rather than sharing it: a's account
        // stops reporting a link, and a login with gs-1 now opens b's account.
        b.Await((ok, fail) => b.Backend.LinkGamesService(server.GamesService.IssueCode("gs-1"), true, ok, fail));
        Assert.False(a.Await<AccountInfo>((ok, fail) => a.Backend.GetAccountInfo(ok, fail)).GamesServiceLinked);
        Assert.Equal(second.PlayerId, b.Await<LoginResult>((ok, fail) => b.Backend.LoginWithGamesService(server.GamesService.IssueCode("gs-1"), false, ok, fail)).PlayerId);

        b.Await((ok, fail) => b.Backend.UnlinkGamesService(ok, fail));
        // The first unlink removed the link, so repeating it has to be reported as an error and
        // not pass silently.
        Assert.Equal(BackendErrorCode.NotLinked, b.AwaitError((ok, fail) => b.Backend.UnlinkGamesService(ok, fail)).Code);
        Assert.NotEqual(first.PlayerId, second.PlayerId);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Display_names_get_a_four_digit_tag_and_are_found_by_the_exact_stored_name(StoreKind store)
    {
        using var server = TestServer.Start(store);
        var a = server.Client();
        var b = server.Client();
        var first = a.LoginDevice("name-a");
        b.LoginDevice("name-b");
        Assert.Null(a.Await<AccountInfo>((ok, fail) => a.Backend.GetAccountInfo(ok, fail)).TitleDisplayName);

        var nameA = a.Await<string>((ok, fail) => a.Backend.UpdateDisplayName("Guest", ok, fail));
        var nameB = b.Await<string>((ok, fail) => b.Backend.UpdateDisplayName("Guest", ok, fail));

        Assert.Matches(new Regex("^Guest[0-9]{4}$"), nameA);
        Assert.Matches(new Regex("^Guest[0-9]{4}$"), nameB);
        // Both players asked for the same name, so the tags have to differ.
        Assert.NotEqual(nameA, nameB);
        Assert.Equal(first.PlayerId, b.Await<AccountInfo>((ok, fail) => b.Backend.GetAccountInfoByDisplayName(nameA, ok, fail)).PlayerId);
        // The stored name includes its tag, so the bare name finds nobody even though two players
        // asked for it.
        Assert.Equal(BackendErrorCode.AccountNotFound, b.AwaitError<AccountInfo>((ok, fail) => b.Backend.GetAccountInfoByDisplayName("Guest", ok, fail)).Code);
        // The requested name is five UTF-16 units long, so the slice drops the tag and shows that
        // the non-Latin letters came back unchanged.
        Assert.Equal("名前_ok", b.Await<string>((ok, fail) => b.Backend.UpdateDisplayName("名前_ok", ok, fail))[..5]);
    }

    /// <summary>The stored count before a rename (null: never written), whether the rename goes through, and the count after.</summary>
    public static TheoryData<string?, bool, string?> RenameCounts => new()
    {
        { null, true, "0" },
        { "3", true, "2" },
        { "1", true, "0" },
        { "0", false, "0" },
        { "-1", false, "-1" },
        { "abc", false, "abc" },
    };

    /// <summary>
    /// The rows trace the allowance. With nothing stored, one rename is granted and "0" is left;
    /// "3" becomes "2"; "0", "-1" and the unreadable "abc" refuse the rename and stay exactly as
    /// they were.
    /// </summary>
    [Theory]
    [MemberData(nameof(RenameCounts))]
    public void The_server_keeps_the_rename_count(string? stored, bool renamed, string? after)
    {
        using var server = TestServer.Start();
        var client = server.Client();
        var login = client.LoginDevice("renamer");
        // The first name an account takes (the guest name) spends nothing.
        var guest = client.Await<string>((ok, fail) => client.Backend.UpdateDisplayName("Guest", ok, fail));
        // Written after the guest name is taken, so the rename below is the first to meet this
        // count. For null nothing is written, which leaves the server to apply its own starting
        // allowance.
        if (stored != null) SetCount(server, login.PlayerId, stored);

        if (renamed)
        {
            Assert.StartsWith("Ranger", client.Await<string>((ok, fail) => client.Backend.UpdateDisplayName("Ranger", ok, fail)), StringComparison.Ordinal);
        }
        else
        {
            var refused = client.AwaitError<string>((ok, fail) => client.Backend.UpdateDisplayName("Ranger", ok, fail));
            Assert.Equal(BackendErrorCode.NoRenamesLeft, refused.Code);
            // A refusal must leave the name untouched as well as the count.
            Assert.Equal(guest, client.Await<AccountInfo>((ok, fail) => client.Backend.GetAccountInfo(ok, fail)).TitleDisplayName);
        }
        var data = client.Await<IReadOnlyDictionary<string, UserDataRecord>>((ok, fail) => client.Backend.GetUserData([RenameCounter.Key], ok, fail));
        Assert.Equal(after, data.GetValueOrDefault(RenameCounter.Key)?.Value);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Racing_writers_make_one_account_per_device_and_spend_a_rename_once(StoreKind kind)
    {
        using var server = TestServer.Start(kind);
        var store = server.Host.Store;

        // Task.Run puts the 16 logins on pool threads so that they can overlap in the store. They
        // share one device key, so one must create the account and the other 15 must find it.
        var logins = TestServer.Run(() => Task.WhenAll(Enumerable.Range(0, 16).Select(_ => Task.Run(() => store.LoginByIdentityAsync(IdentityKind.Device, "race-key", null, null, true, 1)))));
        Assert.Single(logins.Select(l => l!.AccountId).Distinct());
        Assert.Single(logins, l => l!.NewlyCreated);

        var account = logins[0]!.AccountId;
        // The first name is free and has to be set beforehand; otherwise one of the racers would
        // take it without spending anything.
        TestServer.Run(() => store.RenameAsync(account, "Guest", ["0001"], 1));
        // The eight names differ, so they do not compete for tags, only for the single rename a
        // new account has. One racer gets it and the other seven must see NoneLeft.
        var renames = TestServer.Run(() => Task.WhenAll(Enumerable.Range(0, 8).Select(i => Task.Run(() => store.RenameAsync(account, "Racer" + i, ["0001", "0002"], 2)))));
        Assert.Single(renames, r => r.Status == RenameStatus.Renamed);
        Assert.All(renames.Where(r => r.Status != RenameStatus.Renamed), r => Assert.Equal(RenameStatus.NoneLeft, r.Status));
    }

    /// <summary>
    /// Writes the count straight into the user's stored data, bypassing the client, so that a test
    /// can plant values such as "-1" or "abc".
    /// </summary>
    private static void SetCount(TestServer server, string player, string value) =>
        TestServer.Run(() => server.Host.Store.UpdateDataAsync(DataScope.User, player, [KeyValuePair.Create(RenameCounter.Key, (string?)value)], 300, 0));
}
