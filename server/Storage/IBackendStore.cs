namespace Vallorin.Server.Storage;

/// <summary>
/// Everything the backend keeps, behind one interface so SQLite and PostgreSQL answer alike. Operations that read and
/// then write (logins, links, renames) are atomic, so several server processes may share one database. Times are
/// Unix milliseconds.
/// </summary>
public interface IBackendStore : IAsyncDisposable
{
    /// <summary>What the store is, for the log: kind and place, never a password.</summary>
    string Description { get; }

    /// <summary>Creates the schema, or brings an older one up to date; safe when several processes start at once.</summary>
    Task MigrateAsync();

    /// <summary>The account behind a sign-in key, created on first use when asked; null when absent and not created.</summary>
    Task<IdentityLogin?> LoginByIdentityAsync(string kind, string keyHash, string? os, string? model, bool createAccount, long nowMs);

    Task<AccountRecord?> GetAccountAsync(string accountId);

    Task<AccountRecord?> FindAccountByDisplayNameAsync(string displayName);

    /// <summary>The account with that e-mail address (already normalised) and its password hash.</summary>
    Task<PasswordLogin?> FindPasswordLoginAsync(string email);

    Task TouchLastLoginAsync(string accountId, long nowMs);

    /// <summary>Adds a sign-in key to an account; a key of another account moves only when forced. An account has one games-service key.</summary>
    Task<LinkResult> LinkIdentityAsync(string accountId, string kind, string keyHash, string? os, string? model, bool force, long nowMs);

    /// <summary>Removes the account's keys of that kind; false when it had none.</summary>
    Task<bool> UnlinkIdentityAsync(string accountId, string kind);

    Task<bool> HasIdentityAsync(string accountId, string kind);

    /// <summary>
    /// Sets the display name to <paramref name="baseName"/> plus the first free tag of <paramref name="tags"/>. The first
    /// name an account takes is free; every later one spends one of the user-data count <see cref="RenameCounter.Key"/>,
    /// which the store writes itself.
    /// </summary>
    Task<RenameResult> RenameAsync(string accountId, string baseName, IReadOnlyList<string> tags, long nowMs);

    Task<CredentialsResult> AddCredentialsAsync(string accountId, string username, string email, string passwordHash);

    Task SetAvatarUrlAsync(string accountId, string url);

    /// <summary>Notes a recovery request for the account with that address, if there is one. No mail is sent.</summary>
    Task RecordRecoveryRequestAsync(string email, long nowMs);

    Task CreateSessionAsync(string ticketHash, string accountId, long nowMs, long expiresMs);

    /// <summary>The live session with that ticket hash; null when unknown or expired.</summary>
    Task<SessionRecord?> FindSessionAsync(string ticketHash, long nowMs);

    Task CreateRealtimeTokenAsync(string tokenHash, string ticketHash, long nowMs);

    /// <summary>The account of a realtime token while the session it was issued to lives.</summary>
    Task<string?> FindRealtimeTokenOwnerAsync(string tokenHash, long nowMs);

    /// <summary>The account's records of that scope; null keys means all of them.</summary>
    Task<IReadOnlyList<DataRecord>> GetDataAsync(DataScope scope, string accountId, IReadOnlyCollection<string>? keys);

    /// <summary>Writes the changes in one transaction; a null value removes the key. Refused when more than <paramref name="maxKeys"/> would remain.</summary>
    Task<DataUpdateResult> UpdateDataAsync(DataScope scope, string accountId, IReadOnlyList<KeyValuePair<string, string?>> changes, int maxKeys, long nowMs);

    Task<IReadOnlyList<DataRecord>> GetTitleDataAsync(IReadOnlyCollection<string>? keys);

    /// <summary>Sets a title data key; null removes it.</summary>
    Task SetTitleDataAsync(string key, string? value, long nowMs);

    Task<IReadOnlyList<StatisticRecord>> GetStatisticsAsync(string accountId, IReadOnlyCollection<string>? names);

    Task SetStatisticAsync(string accountId, string name, int value, long nowMs);

    /// <summary>Players with that statistic, highest first, ties by account id; positions count from 0.</summary>
    Task<IReadOnlyList<LeaderboardRow>> GetLeaderboardAsync(string statistic, int start, int max);

    /// <summary>The player's 0-based position on that leaderboard; null when the player has no such statistic.</summary>
    Task<int?> GetLeaderboardPositionAsync(string statistic, string accountId);

    Task<FriendAddResult> AddFriendAsync(string accountId, string friendId, int maxFriends, long nowMs);

    Task RemoveFriendAsync(string accountId, string friendId);

    Task<IReadOnlyList<AccountRecord>> GetFriendsAsync(string accountId);

    Task AddPlayerEventAsync(string accountId, string name, string body, long nowMs);

    Task<IReadOnlyList<PlayerEventRecord>> GetPlayerEventsAsync(string accountId);

    Task GrantItemAsync(string accountId, long itemId, string instanceId, long nowMs);

    Task GrantCurrencyAsync(string accountId, string code, long amount);

    Task<InventoryRecord> GetInventoryAsync(string accountId);

    /// <summary>Keeps a match a ranked queue made, with its members in the queue's order, so its result can be rated against them.</summary>
    Task RecordRankedMatchAsync(string matchId, string queue, IReadOnlyList<string> memberIds, long nowMs);

    /// <summary>The members of a recorded ranked match in order; null when no such match was recorded.</summary>
    Task<IReadOnlyList<string>?> GetRankedMatchMembersAsync(string matchId);
}

/// <summary>The rename count the server keeps in the player's user data, as plain decimal text.</summary>
public static class RenameCounter
{
    public const string Key = "usernameChangesRemaining";

    /// <summary>A missing key allows one rename; text that is no whole number allows none.</summary>
    public static int Parse(string? stored) =>
        stored is null ? 1
        : int.TryParse(stored, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n
        : 0;
}
