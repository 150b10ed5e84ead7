/*
 * Runs one player's calls against a test server, then searches the server's and the client's log
 * lines for the secrets those calls handled. The calls cover sign-in by device and by e-mail,
 * linking, renaming, a realtime token, a recovery mail, two refused requests and one request after
 * logout. Two positive checks come before the search, because an empty or unrelated log would pass
 * it without proving anything.
 */
using Vallorin.Services;

namespace Vallorin.Server.Tests;

/// <summary>Tickets, tokens, device ids, passwords and e-mail addresses reach neither the server's log nor the client's.</summary>
public sealed class LogSecretsTests
{
    [Fact]
    public void A_login_a_link_and_a_rename_leave_no_secret_in_either_log()
    {
        using var server = TestServer.Start();
        var client = server.Client();
        const string device = "5b0e7f7c-3d2a-4c1e-9a77-1f0c2d3e4b5a";
        const string secondDevice = "0d9c8b7a-6f5e-4d3c-2b1a-0f9e8d7c6b5a";
        const string email = "private.person@example.org";
        const string password = "hunter2-but-longer";
        var gamesServiceCode = server.GamesService.IssueCode("gs-secret-player");

        var login = client.LoginDevice(device);
        client.Await((ok, fail) => client.Backend.AddCredentials("privateperson", email, password, ok, fail));
        var byEmail = client.Await<LoginResult>((ok, fail) => client.Backend.LoginWithEmail(email, password, ok, fail));
        client.Await((ok, fail) => client.Backend.LinkGamesService(gamesServiceCode, false, ok, fail));
        client.Await((ok, fail) => client.Backend.LinkDevice(secondDevice, "Test OS", "Desktop", true, "desktop", ok, fail, byEmail.Session));
        client.Await<string>((ok, fail) => client.Backend.UpdateDisplayName("Guest", ok, fail));
        client.Await<string>((ok, fail) => client.Backend.UpdateDisplayName("Renamed", ok, fail));
        var token = client.Await<RealtimeToken>((ok, fail) => client.Backend.GetRealtimeToken("app", ok, fail));
        client.Await((ok, fail) => client.Backend.SendRecoveryEmail(email, "title", ok, fail));
        // Refused calls are logged too; they must not quote what was sent.
        client.AwaitError<LoginResult>((ok, fail) => client.Backend.LoginWithEmail(email, password + "x", ok, fail));
        // The device already belongs to the first account and the session passed here belongs to a
        // third one, so this link is expected to fail.
        client.AwaitError((ok, fail) => client.Backend.LinkDevice(device, "Test OS", "Desktop", false, "desktop", ok, fail, server.Client().LoginDevice("third").Session));
        client.Backend.Logout();
        // Both callbacks are ignored, since what counts is the "not logged in" line that a call
        // after Logout should leave for the check below.
        client.Backend.GetAccountInfo(_ => { }, _ => { });

        string[] secrets = [login.Session.Ticket, byEmail.Session.Ticket, token.Value, device, secondDevice, email, password, gamesServiceCode, "gs-secret-player"];
        var logs = server.ServerLog.Concat(server.ClientLog).ToArray();
        Assert.Contains(logs, line => line.Contains("Renamed", StringComparison.Ordinal));
        Assert.Contains(logs, line => line.Contains("not logged in", StringComparison.Ordinal));
        foreach (var secret in secrets)
        {
            // Case is ignored so that a ticket or id logged in another casing is still found. The
            // refused login sent the password with an "x" added, which contains the password
            // itself and is therefore covered too.
            Assert.DoesNotContain(logs, line => line.Contains(secret, StringComparison.OrdinalIgnoreCase));
        }
        Assert.DoesNotContain(login.Session.Ticket, login.Session.ToString(), StringComparison.Ordinal);
    }
}
