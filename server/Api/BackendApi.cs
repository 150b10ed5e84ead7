using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Vallorin.Server.Security;
using Vallorin.Server.Storage;

namespace Vallorin.Server.Api;

/// <summary>
/// The backend's HTTP JSON calls. Every call is a POST of a JSON object and answers a JSON object; a refused call
/// answers {code, error, message} with a matching HTTP status. Every call but the logins names its session in the
/// <see cref="SessionHeader"/> header; what it reads or writes is the session's player, never one the body names,
/// except the public views of other players.
/// </summary>
internal sealed partial class BackendApi(IBackendStore store, ServerOptions options, ILogger log)
{
    public const string SessionHeader = "X-Session-Ticket";
    private const string EntityType = "player";

    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);
    private static readonly object Empty = new { };

    private readonly RateLimiter _sessionLimiter = new(options.SessionRateLimit, options.Clock);
    private readonly RateLimiter _addressLimiter = new(options.LoginRateLimit, options.Clock);

    public void Map(WebApplication app)
    {
        MapAuth(app);
        MapAccount(app);
        MapData(app);
        MapSocial(app);
        MapMatchmaking(app);
        app.MapFallback(context => WriteError(context, new ApiException(404, ErrorCodes.UnknownCall, "UnknownCall", "there is no such call")));
    }

    /// <summary>The context of one call: the caller's account once its session has been checked, its body, and the time the call started.</summary>
    private sealed record Call(HttpContext Http, RequestBody Body, string? Account, string? TicketHash, long NowMs)
    {
        public string AccountId => Account ?? throw new InvalidOperationException("this call has no session");
    }

    private void Post(WebApplication app, string path, bool needsSession, Func<Call, Task<object?>> handler) =>
        app.MapPost(path, context => Handle(context, path, needsSession, handler));

    private async Task Handle(HttpContext context, string path, bool needsSession, Func<Call, Task<object?>> handler)
    {
        string? account = null;
        try
        {
            var now = options.Clock.GetUtcNow().ToUnixTimeMilliseconds();
            string? ticketHash = null;
            if (needsSession)
            {
                (account, ticketHash) = await CheckSession(context, now);
                if (!_sessionLimiter.TryTake(ticketHash)) throw ApiException.TooManyRequests();
            }
            else if (!_addressLimiter.TryTake(RemoteAddress(context)))
            {
                throw ApiException.TooManyRequests();
            }
            var body = RequestBody.Parse(await ReadBody(context));
            var result = await handler(new Call(context, body, account, ticketHash, now));
            context.Response.StatusCode = 200;
            await context.Response.WriteAsJsonAsync(result ?? Empty, Json);
        }
        catch (ApiException refused)
        {
            log.LogInformation("refused {Path} for {Caller}: {Code} {Message}", path, account ?? "no session", refused.Code, refused.Message);
            await WriteError(context, refused);
        }
        catch (BadHttpRequestException bad) when (bad.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            await WriteError(context, ApiException.TooLarge(options.MaxBodyBytes));
        }
        catch (BadHttpRequestException)
        {
            await WriteError(context, ApiException.Invalid("the request could not be read"));
        }
        catch (Exception failure) when (!context.RequestAborted.IsCancellationRequested)
        {
            // Database messages may quote stored values, so only the failure's type reaches the log.
            log.LogError("{Path} failed for {Caller}: {Failure}", path, account ?? "no session", failure.GetType().FullName);
            await WriteError(context, new ApiException(500, ErrorCodes.InternalError, "InternalError", "the server could not complete the call"));
        }
    }

    private async Task<(string Account, string TicketHash)> CheckSession(HttpContext context, long now)
    {
        var ticket = context.Request.Headers[SessionHeader].ToString();
        if (ticket.Length == 0) throw ApiException.NotAuthenticated("this call needs a session: log in first");
        var hash = Secrets.Hash(ticket);
        var session = ticket.Length <= 128 ? await store.FindSessionAsync(hash, now) : null;
        if (session is null)
        {
            // Guessed tickets cost a lookup each, so they count against the caller's address.
            if (!_addressLimiter.TryTake(RemoteAddress(context))) throw ApiException.TooManyRequests();
            throw ApiException.NotAuthenticated("the session is unknown or has expired; log in again");
        }
        return (session.AccountId, hash);
    }

    private async Task<ReadOnlyMemory<byte>> ReadBody(HttpContext context)
    {
        var max = options.MaxBodyBytes;
        if (context.Request.ContentLength > max) throw ApiException.TooLarge(max);
        var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int read;
        while ((read = await context.Request.Body.ReadAsync(chunk, context.RequestAborted)) > 0)
        {
            if (buffer.Length + read > max) throw ApiException.TooLarge(max);
            buffer.Write(chunk, 0, read);
        }
        return buffer.GetBuffer().AsMemory(0, (int)buffer.Length);
    }

    private static string RemoteAddress(HttpContext context) => context.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    private static async Task WriteError(HttpContext context, ApiException error)
    {
        if (context.Response.HasStarted) return;
        context.Response.StatusCode = error.Status;
        await context.Response.WriteAsJsonAsync(new { code = error.Code, error = error.Name, message = error.Message }, Json);
    }

    private static object Entity(string entityId) => new { id = entityId, type = EntityType };

    /// <summary>Times go out as ISO 8601 in UTC.</summary>
    private static string? Time(long? ms) =>
        ms is { } value ? DateTimeOffset.FromUnixTimeMilliseconds(value).UtcDateTime.ToString("O", CultureInfo.InvariantCulture) : null;

    private static object Statistics(IEnumerable<StatisticRecord> statistics) => statistics.Select(s => new { name = s.Name, value = s.Value }).ToArray();
}
