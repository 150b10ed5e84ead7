namespace Vallorin.Services;

/// <summary>A backend entity: an id and its type, "player" for every player.</summary>
public readonly record struct EntityKey(string Id, string Type);

/// <summary>
/// A logged-in session (the auth context). The ticket stays inside the services: it is kept in memory only, and never
/// printed, not even by <see cref="ToString"/>.
/// </summary>
public sealed class BackendSession
{
    internal BackendSession(string playerId, EntityKey entity, string ticket)
    {
        PlayerId = playerId;
        Entity = entity;
        Ticket = ticket;
    }

    public string PlayerId { get; }

    public EntityKey Entity { get; }

    internal string Ticket { get; }

    public override string ToString() => $"session of {PlayerId}";
}

public sealed record LoginResult(string PlayerId, EntityKey Entity, bool NewlyCreated, BackendSession Session);

public sealed record StatisticValue(string Name, int Value);

/// <summary>
/// An account as the backend shows it. Another player's account has only the public fields; the private ones
/// (<see cref="Username"/>, <see cref="Email"/>, <see cref="GamesServiceLinked"/>, <see cref="Created"/>) are then null.
/// </summary>
public sealed record AccountInfo(
    string PlayerId,
    EntityKey Entity,
    string? TitleDisplayName,
    string? AvatarUrl,
    DateTime? LastLogin,
    IReadOnlyList<StatisticValue> Statistics,
    string? Username,
    string? Email,
    bool? GamesServiceLinked,
    DateTime? Created);

public sealed record UserDataRecord(string Value, DateTime LastUpdated);

public sealed record LeaderboardEntry(string PlayerId, string? DisplayName, int Position, int Value, string? AvatarUrl);

public sealed record PlayerProfile(string PlayerId, EntityKey Entity, string? DisplayName, string? AvatarUrl, IReadOnlyList<StatisticValue> Statistics, DateTime? LastLogin);

public sealed record FriendInfo(string FriendPlayerId, string? TitleDisplayName, DateTime? LastLogin, string? AvatarUrl);

/// <summary>An owned item: its catalogue GUID (exact in all 64 bits) and this copy's id.</summary>
public sealed record InventoryItem(long ItemId, string InstanceId);

public sealed record PlayerInventory(IReadOnlyList<InventoryItem> Items, IReadOnlyDictionary<string, long> Currencies);

/// <summary>The token that opens the realtime and chat connections; kept in memory only and never printed.</summary>
public sealed class RealtimeToken
{
    internal RealtimeToken(string value) => Value = value;

    internal string Value { get; }

    public override string ToString() => "realtime token";
}
