namespace Vallorin.Server.Storage;

/// <summary>Ways into an account; each (kind, hashed key) belongs to at most one account.</summary>
public static class IdentityKind
{
    public const string Device = "device";
    public const string Custom = "custom";
    public const string GamesService = "games-service";
}

/// <summary>The two per-player key-value stores: one the player writes, one only the server and its operators write.</summary>
public enum DataScope
{
    User,
    ReadOnly,
}

public sealed record AccountRecord(
    string Id,
    string EntityId,
    string? DisplayName,
    string? AvatarUrl,
    string? Username,
    string? Email,
    bool GamesServiceLinked,
    long CreatedMs,
    long? LastLoginMs);

public sealed record IdentityLogin(string AccountId, string EntityId, bool NewlyCreated);

public sealed record PasswordLogin(string AccountId, string EntityId, string? PasswordHash);

public sealed record SessionRecord(string AccountId, long ExpiresMs);

public sealed record DataRecord(string Key, string Value, long UpdatedMs);

public sealed record StatisticRecord(string Name, int Value);

public sealed record LeaderboardRow(string AccountId, string? DisplayName, string? AvatarUrl, int Position, int Value);

public sealed record PlayerEventRecord(string Name, string Body, long AtMs);

public sealed record InventoryItemRecord(long ItemId, string InstanceId);

public sealed record InventoryRecord(IReadOnlyList<InventoryItemRecord> Items, IReadOnlyDictionary<string, long> Currencies);

public enum LinkResult
{
    Linked,
    AlreadyLinked,
    MovedFromOtherAccount,
    LinkedToOtherAccount,
}

public enum RenameStatus
{
    Renamed,
    NoneLeft,
    NameTaken,
    AccountMissing,
}

public sealed record RenameResult(RenameStatus Status, string? DisplayName = null);

public enum CredentialsResult
{
    Added,
    AlreadySet,
    EmailTaken,
    UsernameTaken,
}

public enum FriendAddResult
{
    Added,
    AlreadyFriends,
    NoSuchPlayer,
    TooMany,
}

public enum DataUpdateResult
{
    Updated,
    TooManyKeys,
}
