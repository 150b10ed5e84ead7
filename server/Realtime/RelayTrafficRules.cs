using Vallorin.Deterministic;
using Vallorin.Server.Security;
using Vallorin.Services.Realtime;

namespace Vallorin.Server.Realtime;

/// <summary>
/// What the relay takes from a connection beyond the lockstep rules: a player record only when the account it names
/// (its BackendId, the record's first field) is the sender's own, and messages at a bounded rate per connection.
/// </summary>
internal sealed class RelayTrafficRules(TimeProvider clock, RateLimit relayRate)
{
    /// <summary>Room operations (enter, leave, properties, events, game lists) a second.</summary>
    public static readonly RateLimit RoomRate = new(10, 30);

    private readonly RateLimiter _relay = new(relayRate, clock);
    private readonly RateLimiter _room = new(RoomRate, clock);

    /// <summary>Whether the connection may send one more message of <paramref name="kind"/> now.</summary>
    public bool TryTake(int connection, RealtimeMessage kind)
    {
        var key = connection.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return kind switch
        {
            RealtimeMessage.Hello => true,
            RealtimeMessage.Input or RealtimeMessage.Checksum => _relay.TryTake(key),
            _ => _room.TryTake(key),
        };
    }

    /// <summary>The account a player record names, or null when the bytes hold no record's start.</summary>
    public static string? BackendIdOf(ReadOnlyMemory<byte> data)
    {
        try
        {
            return new BitStream(data.ToArray()).ReadString();
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or IndexOutOfRangeException or EndOfStreamException)
        {
            return null;
        }
    }

    /// <summary>True when <paramref name="actor"/> is a member of <paramref name="room"/> and the record names that member's account.</summary>
    public static bool RecordBelongsToSender(Room room, int actor, ReadOnlyMemory<byte> data) =>
        room.Find(actor) is { } member && BackendIdOf(data) is { } backendId && string.Equals(backendId, member.UserId, StringComparison.Ordinal);
}
