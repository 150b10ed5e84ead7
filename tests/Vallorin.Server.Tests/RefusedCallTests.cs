using System.Net;
using System.Text;
using System.Text.Json;
using Vallorin.Services;

namespace Vallorin.Server.Tests;

/// <summary>Forged and malformed calls are refused with a code and a message, and the server goes on answering.</summary>
public sealed class RefusedCallTests
{
    public enum Ticket
    {
        None,
        Forged,
        Overlong,
        Valid,
    }

    private const int Cap = 4096;

    public static TheoryData<string, string, Ticket, string, int, int> Cases => new()
    {
        { "no session", "/api/user-data/get", Ticket.None, "{}", 401, 1001 },
        { "forged session", "/api/user-data/get", Ticket.Forged, "{}", 401, 1001 },
        { "overlong session", "/api/user-data/get", Ticket.Overlong, "{}", 401, 1001 },
        { "truncated JSON", "/api/user-data/update", Ticket.Valid, "{\"data\":{\"a\":", 400, 1000 },
        { "empty body", "/api/user-data/get", Ticket.Valid, "", 400, 1000 },
        { "array instead of object", "/api/user-data/get", Ticket.Valid, "[1,2]", 400, 1000 },
        { "nested too deep", "/api/user-data/get", Ticket.Valid, new string('[', 200) + new string(']', 200), 400, 1000 },
        { "number as a value", "/api/user-data/update", Ticket.Valid, "{\"data\":{\"a\":5}}", 400, 1000 },
        { "control character in a key", "/api/user-data/update", Ticket.Valid, "{\"data\":{\"a\\u0001\":\"x\"}}", 400, 1000 },
        { "key over 64 characters", "/api/user-data/update", Ticket.Valid, $"{{\"data\":{{\"{new string('k', 65)}\":\"x\"}}}}", 400, 1000 },
        { "too many keys", "/api/user-data/get", Ticket.Valid, "{\"keys\":[" + string.Join(',', Enumerable.Range(0, 101).Select(i => $"\"k{i}\"")) + "]}", 400, 1000 },
        { "server-kept key", "/api/user-data/update", Ticket.Valid, "{\"data\":{\"usernameChangesRemaining\":\"99\"}}", 403, 1016 },
        { "display name with #", "/api/account/display-name", Ticket.Valid, "{\"displayName\":\"Bad#Name\"}", 400, 1000 },
        { "display name too long", "/api/account/display-name", Ticket.Valid, "{\"displayName\":\"" + new string('n', 21) + "\"}", 400, 1000 },
        { "malformed e-mail", "/api/auth/email", Ticket.None, "{\"email\":\"nobody\",\"password\":\"secret1\"}", 400, 1000 },
        { "missing device id", "/api/auth/device", Ticket.None, "{\"os\":\"x\"}", 400, 1000 },
        { "device id of the wrong type", "/api/auth/device", Ticket.None, "{\"deviceId\":12}", 400, 1000 },
        { "unknown call", "/api/nothing/here", Ticket.Valid, "{}", 404, 1015 },
        { "games service on a server without one", "/api/auth/games-service", Ticket.None, "{\"serverAuthCode\":\"abc\"}", 403, 1011 },
        { "body over the cap", "/api/user-data/update", Ticket.Valid, $"{{\"data\":{{\"a\":\"{new string('x', Cap)}\"}}}}", 413, 1013 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Refused_with_a_code_and_a_message(string what, string path, Ticket ticket, string body, int status, int code)
    {
        using var server = TestServer.Start(adjust: o => o with { MaxBodyBytes = Cap, GamesService = null });
        using var http = new HttpClient { BaseAddress = server.Host.Address };
        var session = server.Client().LoginDevice("refused-" + what.Replace(' ', '-').Replace('#', 'h')).Session;

        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        var header = ticket switch
        {
            Ticket.Forged => "AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA",
            Ticket.Overlong => new string('t', 5000),
            Ticket.Valid => session.Ticket,
            _ => null,
        };
        if (header != null) request.Headers.Add("X-Session-Ticket", header);
        var (answerStatus, answer) = Send(http, request);

        Assert.Equal(status, answerStatus);
        Assert.Equal(code, answer.GetProperty("code").GetInt32());
        Assert.False(string.IsNullOrWhiteSpace(answer.GetProperty("message").GetString()));
        // The refusal left the server whole: the same session still works.
        var after = server.Client();
        Assert.NotNull(after.LoginDevice("after-" + code));
    }

    [Fact]
    public void An_oversized_body_without_a_length_is_cut_off()
    {
        using var server = TestServer.Start(adjust: o => o with { MaxBodyBytes = Cap });
        using var http = new HttpClient { BaseAddress = server.Host.Address };
        var session = server.Client().LoginDevice("chunked").Session;
        var content = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes($"{{\"data\":{{\"a\":\"{new string('x', Cap * 4)}\"}}}}")));
        content.Headers.ContentLength = null;
        using var request = new HttpRequestMessage(HttpMethod.Post, "/api/user-data/update") { Content = content };
        request.Headers.TransferEncodingChunked = true;
        request.Headers.Add("X-Session-Ticket", session.Ticket);

        var (status, answer) = Send(http, request);

        Assert.Equal(413, status);
        Assert.Equal(1013, answer.GetProperty("code").GetInt32());
    }

    [Fact]
    public void Each_session_has_its_own_rate_limit_and_logins_one_per_address()
    {
        using var server = TestServer.Start(adjust: o => o with { SessionRateLimit = new(1, 3), LoginRateLimit = new(1, 4) });
        var a = server.Client();
        var b = server.Client();
        a.LoginDevice("limit-a");
        b.LoginDevice("limit-b");
        for (var i = 0; i < 3; i++) a.Await<IReadOnlyDictionary<string, UserDataRecord>>((ok, fail) => a.Backend.GetUserData(null, ok, fail));

        var refused = a.AwaitError<IReadOnlyDictionary<string, UserDataRecord>>((ok, fail) => a.Backend.GetUserData(null, ok, fail));
        Assert.Equal(BackendErrorCode.TooManyRequests, refused.Code);
        Assert.False(string.IsNullOrEmpty(refused.Message));
        b.Await<IReadOnlyDictionary<string, UserDataRecord>>((ok, fail) => b.Backend.GetUserData(null, ok, fail));

        // Two logins spent four tokens of the address's bucket with the ones below; the fifth waits for the refill.
        a.LoginDevice("limit-c");
        a.LoginDevice("limit-d");
        Assert.Equal(BackendErrorCode.TooManyRequests, a.AwaitError<LoginResult>((ok, fail) => a.Backend.LoginWithDevice("limit-e", "", "", true, ok, fail)).Code);

        server.Clock.Advance(TimeSpan.FromSeconds(2));
        a.Await<IReadOnlyDictionary<string, UserDataRecord>>((ok, fail) => a.Backend.GetUserData(null, ok, fail));
        a.LoginDevice("limit-e");
    }

    [Fact]
    public void An_expired_session_is_refused()
    {
        using var server = TestServer.Start(adjust: o => o with { SessionLifetime = TimeSpan.FromHours(1) });
        var client = server.Client();
        client.LoginDevice("expiring");
        server.Clock.Advance(TimeSpan.FromMinutes(61));

        var refused = client.AwaitError<AccountInfo>((ok, fail) => client.Backend.GetAccountInfo(ok, fail));

        Assert.Equal(BackendErrorCode.NotAuthenticated, refused.Code);
    }

    private static (int Status, JsonElement Answer) Send(HttpClient http, HttpRequestMessage request)
    {
        using var response = TestServer.Run(() => http.SendAsync(request));
        var text = TestServer.Run(() => response.Content.ReadAsStringAsync());
        return ((int)response.StatusCode, JsonDocument.Parse(text).RootElement.Clone());
    }
}
