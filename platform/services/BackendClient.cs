/*
 * Turns typed backend calls into JSON POST requests and their answers into records. A public
 * method supplies a path, a body writer and a reader, and goes through Call, which picks the
 * session, or through Login, which sends none and stores the one it receives. Both end in Send,
 * which builds the body on the caller's thread and starts Exchange on the thread pool. Exchange
 * sends the request, reads the answer or maps the failure to a BackendError, and queues the
 * matching callback with the services object. Session is the one piece of state that changes: a
 * completed login sets it and Logout clears it.
 */
using System.Globalization;
using System.Net.Http.Headers;
using System.Text.Json;

namespace Vallorin.Services;

/// <summary>
/// The backend calls. Each takes a success and an error callback, and exactly one of them runs, from
/// <see cref="OnlineServices.Pump"/>. A call that needs a session when there is none is not sent: it logs a warning and
/// calls back nothing. Calls that act for a session take an optional one (an auth context other than the current).
/// </summary>
public sealed partial class BackendClient
{
    private const string SessionHeader = "X-Session-Ticket";
    /// <summary>
    /// Shared by the requests, so it must not be modified. It names no charset; Utf8JsonWriter
    /// produces UTF-8.
    /// </summary>
    private static readonly MediaTypeHeaderValue JsonType = new("application/json");

    /// <summary>
    /// Supplies the HTTP client, the log, and the Started and Complete pair that brackets an
    /// exchange.
    /// </summary>
    private readonly OnlineServices _services;

    internal BackendClient(OnlineServices services) => _services = services;

    /// <summary>A session exists: the last successful login's, until <see cref="Logout"/>.</summary>
    public bool IsLoggedIn => Session != null;

    /// <summary>
    /// Read when a call is made, not when it is answered, so a logout or a new login leaves
    /// requests already under way with the ticket they started with.
    /// </summary>
    public BackendSession? Session { get; private set; }

    /// <summary>Forgets the session; the server lets it expire.</summary>
    public void Logout() => Session = null;

    // Logins: each success becomes the current session before its callback runs.

    public void LoginWithDevice(string deviceId, string os, string model, bool createAccount, Action<LoginResult> onSuccess, Action<BackendError> onError) =>
        Login("api/auth/device", w =>
        {
            // Body writers emit properties only, because Send opens and closes the object around
            // them. Writing another root object here would make the JSON invalid.
            w.WriteString("deviceId", deviceId);
            w.WriteString("os", os);
            w.WriteString("model", model);
            w.WriteBoolean("createAccount", createAccount);
        }, onSuccess, onError);

    /// <summary>
    /// Always asks for an account to be created when the device has none; use the longer overload
    /// to log in to an existing account only.
    /// </summary>
    public void LoginWithDevice(DeviceIdentity device, Action<LoginResult> onSuccess, Action<BackendError> onError) =>
        LoginWithDevice(device.DeviceId, device.Os, device.Model, createAccount: true, onSuccess, onError);

    public void LoginWithCustomId(string customId, bool createAccount, Action<LoginResult> onSuccess, Action<BackendError> onError) =>
        Login("api/auth/custom", w =>
        {
            w.WriteString("customId", customId);
            w.WriteBoolean("createAccount", createAccount);
        }, onSuccess, onError);

    /// <summary>
    /// Sends no createAccount flag, unlike the device, custom id and games-service logins, so a
    /// caller cannot ask for a new account here.
    /// </summary>
    public void LoginWithEmail(string email, string password, Action<LoginResult> onSuccess, Action<BackendError> onError) =>
        Login("api/auth/email", w =>
        {
            w.WriteString("email", email);
            w.WriteString("password", password);
        }, onSuccess, onError);

    public void LoginWithGamesService(string serverAuthCode, bool createAccount, Action<LoginResult> onSuccess, Action<BackendError> onError) =>
        Login("api/auth/games-service", w =>
        {
            w.WriteString("serverAuthCode", serverAuthCode);
            w.WriteBoolean("createAccount", createAccount);
        }, onSuccess, onError);

    // The account.

    public void GetAccountInfo(Action<AccountInfo> onSuccess, Action<BackendError> onError, BackendSession? session = null) =>
        Call("api/account/info", null, ReadAccount, onSuccess, onError, session);

    /// <summary>
    /// Posts to the same path as the overload without an id. That one has no body writer and sends
    /// an empty object, so the playerId property is what tells the two requests apart.
    /// </summary>
    public void GetAccountInfo(string playerId, Action<AccountInfo> onSuccess, Action<BackendError> onError, BackendSession? session = null) =>
        Call("api/account/info", w => w.WriteString("playerId", playerId), ReadAccount, onSuccess, onError, session);

    /// <summary>The account whose stored display name (with its tag) is exactly <paramref name="displayName"/>.</summary>
    public void GetAccountInfoByDisplayName(string displayName, Action<AccountInfo> onSuccess, Action<BackendError> onError, BackendSession? session = null) =>
        Call("api/account/info", w => w.WriteString("displayName", displayName), ReadAccount, onSuccess, onError, session);

    /// <summary>Answers the stored name: the requested one with the 4-digit tag the server gave it.</summary>
    public void UpdateDisplayName(string displayName, Action<string> onSuccess, Action<BackendError> onError, BackendSession? session = null) =>
        Call("api/account/display-name", w => w.WriteString("displayName", displayName), r => Required(r, "displayName"), onSuccess, onError, session);

    /// <summary>
    /// Goes through the Call overload without a reader, so nothing in the answer reaches the caller
    /// beyond success or failure.
    /// </summary>
    public void LinkGamesService(string serverAuthCode, bool force, Action onSuccess, Action<BackendError> onError, BackendSession? session = null) =>
        Call("api/account/link/games-service", w =>
        {
            w.WriteString("serverAuthCode", serverAuthCode);
            w.WriteBoolean("force", force);
        }, onSuccess, onError, session);

    /// <summary>
    /// The null body is sent as an empty JSON object; the account is identified by the session
    /// header alone.
    /// </summary>
    public void UnlinkGamesService(Action onSuccess, Action<BackendError> onError, BackendSession? session = null) =>
        Call("api/account/unlink/games-service", null, onSuccess, onError, session);

    /// <summary>Links a device id to the session's account; forced, it moves the device from the account it had.</summary>
    public void LinkDevice(string deviceId, string os, string model, bool force, string kind, Action onSuccess, Action<BackendError> onError, BackendSession? session = null) =>
        Call("api/account/link/device", w =>
        {
            w.WriteString("deviceId", deviceId);
            w.WriteString("os", os);
            w.WriteString("model", model);
            w.WriteBoolean("force", force);
            w.WriteString("kind", kind);
        }, onSuccess, onError, session);

    /// <summary>
    /// Needs a session, unlike LoginWithEmail, and leaves the current Session as it is.
    /// </summary>
    public void AddCredentials(string username, string email, string password, Action onSuccess, Action<BackendError> onError, BackendSession? session = null) =>
        Call("api/account/credentials", w =>
        {
            w.WriteString("username", username);
            w.WriteString("email", email);
            w.WriteString("password", password);
        }, onSuccess, onError, session);

    /// <summary>Records a recovery request. The server sends no mail.</summary>
    public void SendRecoveryEmail(string email, string titleId, Action onSuccess, Action<BackendError> onError, BackendSession? session = null) =>
        Call("api/account/recovery", w =>
        {
            w.WriteString("email", email);
            w.WriteString("titleId", titleId);
        }, onSuccess, onError, session);

    /// <summary>
    /// A success answer without a text token is reported as BadResponse, so onSuccess does not have
    /// to deal with a missing one.
    /// </summary>
    public void GetRealtimeToken(string appId, Action<RealtimeToken> onSuccess, Action<BackendError> onError, BackendSession? session = null) =>
        Call("api/realtime/token", w => w.WriteString("appId", appId), r => new RealtimeToken(Required(r, "token")), onSuccess, onError, session);

    public void UpdateAvatarUrl(string url, Action onSuccess, Action<BackendError> onError, BackendSession? session = null) =>
        Call("api/profile/avatar", w => w.WriteString("url", url), onSuccess, onError, session);

    // Data.

    /// <summary>The player's own data; null or no keys reads every key.</summary>
    public void GetUserData(IReadOnlyCollection<string>? keys, Action<IReadOnlyDictionary<string, UserDataRecord>> onSuccess, Action<BackendError> onError, BackendSession? session = null) =>
        Call("api/user-data/get", w => WriteList(w, "keys", keys), ReadDataRecords, onSuccess, onError, session);

    /// <summary>Sets each key to its value; a null value removes the key. "usernameChangesRemaining" is the server's and is refused.</summary>
    public void UpdateUserData(IReadOnlyDictionary<string, string?> data, Action onSuccess, Action<BackendError> onError, BackendSession? session = null) =>
        Call("api/user-data/update", w =>
        {
            w.WriteStartObject("data");
            foreach (var (key, value) in data)
            {
                // The null is written out, not skipped, since a skipped key would reach the server
                // as no change at all. For example, a = "1" and b = null are sent as
                // {"data":{"a":"1","b":null}}.
                if (value is null) w.WriteNull(key);
                else w.WriteString(key, value);
            }
            w.WriteEndObject();
        }, onSuccess, onError, session);

    /// <summary>Data only the server and its operators write, such as "isAdmin" (present = an administrator).</summary>
    public void GetReadOnlyData(IReadOnlyCollection<string>? keys, Action<IReadOnlyDictionary<string, UserDataRecord>> onSuccess, Action<BackendError> onError, BackendSession? session = null) =>
        Call("api/readonly-data/get", w => WriteList(w, "keys", keys), ReadDataRecords, onSuccess, onError, session);

    /// <summary>
    /// Each value must be JSON text. A null value raises the FormatException here and a number
    /// makes GetString throw, and either one fails the whole answer as BadResponse instead of
    /// dropping the key. Keys are compared by ordinal, so case matters.
    /// </summary>
    public void GetTitleData(IReadOnlyCollection<string>? keys, Action<IReadOnlyDictionary<string, string>> onSuccess, Action<BackendError> onError, BackendSession? session = null) =>
        Call("api/title-data/get", w => WriteList(w, "keys", keys),
            r => (IReadOnlyDictionary<string, string>)r.GetProperty("data").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString() ?? throw new FormatException("a title data value is not text"), StringComparer.Ordinal),
            onSuccess, onError, session);

    // Statistics, leaderboards, profiles, friends, events, inventory.

    /// <summary>The player's statistics of those names (all when null); a statistic never set is absent from the list.</summary>
    public void GetStatistics(IReadOnlyCollection<string>? names, Action<IReadOnlyList<StatisticValue>> onSuccess, Action<BackendError> onError, BackendSession? session = null) =>
        Call("api/statistics/get", w => WriteList(w, "names", names), r => ReadStatistics(r, "statistics"), onSuccess, onError, session);

    /// <summary>
    /// Entries are handed over in the order the server lists them; ReadLeaderboard does not sort by
    /// position.
    /// </summary>
    public void GetLeaderboard(string statistic, int start, int max, Action<IReadOnlyList<LeaderboardEntry>> onSuccess, Action<BackendError> onError, BackendSession? session = null) =>
        Call("api/leaderboard/top", w =>
        {
            w.WriteString("statistic", statistic);
            w.WriteNumber("start", start);
            w.WriteNumber("max", max);
        }, ReadLeaderboard, onSuccess, onError, session);

    /// <summary>The leaderboard around the player's place, or its top when the player has no such statistic.</summary>
    public void GetLeaderboardAroundPlayer(string statistic, int max, Action<IReadOnlyList<LeaderboardEntry>> onSuccess, Action<BackendError> onError, BackendSession? session = null) =>
        Call("api/leaderboard/around", w =>
        {
            w.WriteString("statistic", statistic);
            w.WriteNumber("max", max);
        }, ReadLeaderboard, onSuccess, onError, session);

    /// <summary>
    /// Only the player id and the entity are required. The names, address and last login come back
    /// null when absent, and absent statistics become an empty list.
    /// </summary>
    public void GetProfile(string playerId, Action<PlayerProfile> onSuccess, Action<BackendError> onError, BackendSession? session = null) =>
        Call("api/profile/get", w => w.WriteString("playerId", playerId),
            r => new PlayerProfile(Required(r, "playerId"), ReadEntity(r), Text(r, "displayName"), Text(r, "avatarUrl"), ReadStatistics(r, "statistics"), Date(r, "lastLogin")),
            onSuccess, onError, session);

    /// <summary>Records a named player event; its body is always empty.</summary>
    public void WritePlayerEvent(string name, Action onSuccess, Action<BackendError> onError, BackendSession? session = null) =>
        Call("api/events/player", w =>
        {
            w.WriteString("name", name);
            // Opened and closed at once so that the request carries "body":{} and not a missing
            // property.
            w.WriteStartObject("body");
            w.WriteEndObject();
        }, onSuccess, onError, session);

    /// <summary>
    /// An empty "friends" array gives an empty list, but a missing one, or a single friend without
    /// an id, fails the whole answer as BadResponse.
    /// </summary>
    public void GetFriends(Action<IReadOnlyList<FriendInfo>> onSuccess, Action<BackendError> onError, BackendSession? session = null) =>
        Call("api/friends/list", null,
            r => (IReadOnlyList<FriendInfo>)r.GetProperty("friends").EnumerateArray()
                .Select(f => new FriendInfo(Required(f, "friendPlayerId"), Text(f, "titleDisplayName"), Date(f, "lastLogin"), Text(f, "avatarUrl"))).ToArray(),
            onSuccess, onError, session);

    public void AddFriend(string playerId, Action onSuccess, Action<BackendError> onError, BackendSession? session = null) =>
        Call("api/friends/add", w => w.WriteString("playerId", playerId), onSuccess, onError, session);

    public void RemoveFriend(string playerId, Action onSuccess, Action<BackendError> onError, BackendSession? session = null) =>
        Call("api/friends/remove", w => w.WriteString("playerId", playerId), onSuccess, onError, session);

    /// <summary>
    /// Item ids travel as text and are parsed into a long; a leading sign is accepted, while spaces
    /// and group separators are not. Currency amounts are JSON numbers that must fit 64 bits. Both
    /// "items" and "currencies" have to be present, even if empty.
    /// </summary>
    public void GetInventory(Action<PlayerInventory> onSuccess, Action<BackendError> onError, BackendSession? session = null) =>
        Call("api/inventory/get", null, r => new PlayerInventory(
                r.GetProperty("items").EnumerateArray()
                    .Select(i => new InventoryItem(long.Parse(Required(i, "itemId"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture), Required(i, "instanceId"))).ToArray(),
                r.GetProperty("currencies").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt64(), StringComparer.Ordinal)),
            onSuccess, onError, session);

    // Plumbing.

    private void Login(string path, Action<Utf8JsonWriter> body, Action<LoginResult> onSuccess, Action<BackendError> onError) =>
        Send(path, body, null, r =>
        {
            // The values are required: a login answer lacking the entity, the player id, the
            // newlyCreated flag or the ticket is reported as BadResponse, and the current session
            // is left alone.
            var entity = ReadEntity(r);
            var playerId = Required(r, "playerId");
            return new LoginResult(playerId, entity, r.GetProperty("newlyCreated").GetBoolean(), new BackendSession(playerId, entity, Required(r, "sessionTicket")));
        }, result =>
        {
            // Part of the queued completion, so it runs where the callbacks run and not on the
            // pool thread. Calls made from onSuccess therefore already use the new session. Of two
            // logins under way, the one whose completion runs last stays.
            Session = result.Session;
            onSuccess(result);
        }, onError);

    /// <summary>
    /// For calls whose answer holds nothing of interest; the reader ignores it and returns a dummy
    /// value. The answer is still parsed before that, so a success status with an empty body ends
    /// as BadResponse.
    /// </summary>
    private void Call(string path, Action<Utf8JsonWriter>? body, Action onSuccess, Action<BackendError> onError, BackendSession? session) =>
        Call(path, body, static _ => true, _ => onSuccess(), onError, session);

    /// <summary>
    /// The shared route for calls that need a session, including the matchmaking ones. The reader
    /// runs on a pool thread, so it must touch only the JSON it is given.
    /// </summary>
    private void Call<T>(string path, Action<Utf8JsonWriter>? body, Func<JsonElement, T> read, Action<T> onSuccess, Action<BackendError> onError, BackendSession? session)
    {
        // An explicit session takes precedence over the current one, and does not replace it.
        var use = session ?? Session;
        if (use is null)
        {
            // Neither callback runs on this path, so a caller that waits for an answer has to
            // check IsLoggedIn or pass a session first.
            _services.Log(ServicesLogLevel.Warning, $"/{path} was not sent: not logged in to the backend");
            return;
        }
        Send(path, body, use, read, onSuccess, onError);
    }

    private void Send<T>(string path, Action<Utf8JsonWriter>? body, BackendSession? session, Func<JsonElement, T> read, Action<T> onSuccess, Action<BackendError> onError)
    {
        // The body is written before this method returns, so the caller may change a collection it
        // passed in as soon as the call is back. If the writer delegate throws, the exception goes
        // to the caller and nothing has been started.
        var payload = new MemoryStream();
        // The writer buffers its output and flushes it to the stream when disposed, so the block
        // has to end before ToArray below; otherwise the payload could be incomplete.
        using (var writer = new Utf8JsonWriter(payload))
        {
            writer.WriteStartObject();
            body?.Invoke(writer);
            writer.WriteEndObject();
        }
        // Called before the task is queued, so that it comes ahead of the Complete of the same
        // exchange however fast the answer arrives.
        _services.Started();
        // Off the caller's context from the first step: a handler that resumes on it would wait for a main thread
        // that may be blocked waiting for this very answer.
        var bytes = payload.ToArray();
        // The task is discarded. The outcome reaches the caller only through the completion that
        // Exchange queues, not through the task's result.
        _ = Task.Run(() => Exchange(path, bytes, session, read, onSuccess, onError));
    }

    /// <summary>Runs off the main thread; only the queued completion touches the game.</summary>
    private async Task Exchange<T>(string path, byte[] payload, BackendSession? session, Func<JsonElement, T> read, Action<T> onSuccess, Action<BackendError> onError)
    {
        // Decides at the end which callback is queued. The result cannot serve for that, because
        // default(T) may be a legitimate value such as false or 0.
        BackendError? error = null;
        // The placeholder does not reach onSuccess: whenever error is still null at the end, the
        // reader has returned and assigned a real result.
        T result = default!;
        try
        {
            // The path is relative, so the client needs a base address to resolve it against.
            using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new ByteArrayContent(payload) };
            // ByteArrayContent sets no content type by itself.
            request.Content.Headers.ContentType = JsonType;
            // Logins pass no session, so their requests go out without the header.
            if (session != null) request.Headers.Add(SessionHeader, session.Ticket);
            using var response = await _services.Http.SendAsync(request).ConfigureAwait(false);
            // Read in full before the status is looked at, because an error answer's body is
            // needed too.
            var bytes = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
            if (response.IsSuccessStatusCode)
            {
                // The document is disposed when this block ends, and its elements become unusable
                // with it. A reader must therefore copy out what it needs before returning; that
                // is why the list readers finish with ToArray or ToDictionary and do not return a
                // lazy query.
                using var document = JsonDocument.Parse(bytes);
                result = read(document.RootElement);
            }
            else
            {
                // Any status outside 200 to 299 lands here, with the raw bytes handed on so that
                // the server's own error details can be used.
                error = BackendError.FromResponse((int)response.StatusCode, bytes);
            }
        }
        catch (TaskCanceledException)
        {
            // No cancellation token is passed to SendAsync, and HttpClient reports its own timeout
            // as a TaskCanceledException.
            error = new BackendError(BackendErrorCode.TimedOut, nameof(BackendErrorCode.TimedOut), "the server did not answer in time");
        }
        catch (HttpRequestException failure)
        {
            // Covers failures below the level of an HTTP status, such as a failed name lookup or a
            // refused connection; the appended enum value tells them apart.
            error = new BackendError(BackendErrorCode.Unreachable, nameof(BackendErrorCode.Unreachable), "the server could not be reached: " + failure.HttpRequestError);
        }
        catch (Exception failure) when (failure is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or OverflowException)
        {
            // These are what the parser and the readers throw: JsonException for malformed JSON,
            // KeyNotFoundException from GetProperty, InvalidOperationException for a value of the
            // wrong kind, FormatException from Required, dates and numbers out of range, and
            // OverflowException from an item id too large for a long. A new reader that can throw
            // another type needs it added here, or neither callback is queued.
            error = new BackendError(BackendErrorCode.BadResponse, nameof(BackendErrorCode.BadResponse), "the server's answer could not be read");
        }
        // Queued outside the try block and run later, so an exception from a game callback is not
        // mistaken for an unreadable answer.
        if (error is null) _services.Complete(() => onSuccess(result));
        else _services.Complete(() => onError(error));
    }

    private static void WriteList(Utf8JsonWriter writer, string name, IReadOnlyCollection<string>? values)
    {
        // Null leaves the property out altogether, while an empty collection is written as an
        // empty array, so the two requests differ: {} against {"keys":[]}.
        if (values is null) return;
        writer.WriteStartArray(name);
        foreach (var value in values) writer.WriteStringValue(value);
        writer.WriteEndArray();
    }

    /// <summary>A field the answer must have; its absence makes the answer unreadable rather than a success with holes.</summary>
    private static string Required(JsonElement element, string name) =>
        Text(element, name) ?? throw new FormatException("the answer lacks " + name);

    /// <summary>
    /// Absent, null and non-text values all give null: {"name":5} reads the same as {}. An empty
    /// string counts as present, so Required accepts it. The element itself must be an object, or
    /// TryGetProperty throws.
    /// </summary>
    private static string? Text(JsonElement element, string name) =>
        element.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    /// <summary>
    /// Absent gives null, but text that is no date throws and fails the whole answer. The result is
    /// in UTC: 14:00 with offset +02:00 becomes 12:00, and 14:00 without an offset is taken as UTC
    /// and stays 14:00.
    /// </summary>
    private static DateTime? Date(JsonElement element, string name) =>
        Text(element, name) is { } text ? DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal) : null;

    /// <summary>
    /// Expects the parent object and descends into its "entity" property itself. A missing entity,
    /// id or type throws, so there are no half-filled keys.
    /// </summary>
    private static EntityKey ReadEntity(JsonElement element)
    {
        var entity = element.GetProperty("entity");
        return new EntityKey(Required(entity, "id"), Required(entity, "type"));
    }

    /// <summary>
    /// Lenient about the list but strict about its entries: a missing or non-array property gives
    /// an empty list, while an entry without a name, or with a value that is not a whole number
    /// within 32 bits, fails the answer.
    /// </summary>
    private static IReadOnlyList<StatisticValue> ReadStatistics(JsonElement element, string name) =>
        element.TryGetProperty(name, out var list) && list.ValueKind == JsonValueKind.Array
            ? list.EnumerateArray().Select(s => new StatisticValue(Required(s, "name"), s.GetProperty("value").GetInt32())).ToArray()
            : [];

    /// <summary>
    /// Only the player id and the entity are required. gamesServiceLinked has three outcomes: true,
    /// false, and null when the answer does not say, so null must not be read as "not linked".
    /// </summary>
    private static AccountInfo ReadAccount(JsonElement r) => new(
        Required(r, "playerId"),
        ReadEntity(r),
        Text(r, "titleDisplayName"),
        Text(r, "avatarUrl"),
        Date(r, "lastLogin"),
        ReadStatistics(r, "statistics"),
        Text(r, "username"),
        Text(r, "email"),
        r.TryGetProperty("gamesServiceLinked", out var linked) && linked.ValueKind is JsonValueKind.True or JsonValueKind.False ? linked.GetBoolean() : null,
        Date(r, "created"));

    /// <summary>
    /// Each key maps to an object whose "value" must be text. A missing lastUpdated becomes
    /// default(DateTime), the first instant of year 1, so callers should take that as unknown. Keys
    /// differing only in case stay separate.
    /// </summary>
    private static IReadOnlyDictionary<string, UserDataRecord> ReadDataRecords(JsonElement r) =>
        r.GetProperty("data").EnumerateObject().ToDictionary(
            p => p.Name,
            p => new UserDataRecord(Required(p.Value, "value"), Date(p.Value, "lastUpdated") ?? default),
            StringComparer.Ordinal);

    /// <summary>
    /// Position and value must be present as 32-bit whole numbers, and the player id as text. The
    /// display name and avatar may be missing and come back null.
    /// </summary>
    private static IReadOnlyList<LeaderboardEntry> ReadLeaderboard(JsonElement r) =>
        r.GetProperty("entries").EnumerateArray()
            .Select(e => new LeaderboardEntry(Required(e, "playerId"), Text(e, "displayName"), e.GetProperty("position").GetInt32(), e.GetProperty("value").GetInt32(), Text(e, "avatarUrl")))
            .ToArray();
}
