/*
 * Decodes messages from the realtime server into plain values that tests can compare. Each decoder
 * puts a RealtimeReader on one message and reads the fields in wire order, including those it
 * throws away, since skipping a read would shift all that follow. Confirmed also checks the
 * message kind; the other decoders read past it and rely on the caller to pass the right message.
 * Sides works the other way and builds JSON for a room property.
 */
using System.Text.Json;
using Vallorin.Deterministic;
using Vallorin.Services.Realtime;

namespace Vallorin.Server.Tests.Realtime;

/// <summary>Reads the server's messages back for the tests' checks.</summary>
internal static class Messages
{
    public sealed record JoinedRoom(string Name, int Actor, int Master, int MaxPlayers, IReadOnlyList<(int Actor, string UserId)> Members,
        IReadOnlyDictionary<string, PropertyValue> Properties);

    public static JoinedRoom Joined(byte[] message)
    {
        var r = new RealtimeReader(message);
        r.Kind();
        var name = r.Str();
        var actor = r.I32();
        var master = r.I32();
        var max = r.U8();
        // These two flags are not returned but must be read to reach the member count.
        r.Bool();
        r.Bool();
        var members = new List<(int, string)>();
        // The count is read once, in the loop's initialiser, before the first member.
        for (int i = 0, n = r.U8(); i < n; i++)
        {
            var a = r.I32();
            var user = r.Str();
            r.Str();
            members.Add((a, user));
        }
        var properties = r.Props();
        r.End();
        return new JoinedRoom(name, actor, master, max, members, properties);
    }

    public static Dictionary<string, PropertyValue> Properties(byte[] message)
    {
        var r = new RealtimeReader(message);
        r.Kind();
        return r.Props();
    }

    public static (int PlayerCount, int Slot, int StartTick) RelayStarted(byte[] message)
    {
        var r = new RealtimeReader(message);
        r.Kind();
        // The slot travels as one byte and is read as signed, so 255 becomes -1. Tuple elements
        // are evaluated from left to right, which matches the order on the wire.
        return (r.U8(), (sbyte)r.U8(), r.I32());
    }

    public static (int Tick, IReadOnlyList<RelayRecord> Records) Confirmed(byte[] message)
    {
        var r = new RealtimeReader(message);
        Assert.Equal(RealtimeMessage.ConfirmedTick, r.Kind());
        var tick = r.I32();
        var records = new List<RelayRecord>();
        for (int i = 0, n = r.U8(); i < n; i++)
        {
            // The flags come first on the wire but last in the record, so they are read into a
            // local before the two byte arrays.
            var flags = (DeterministicInputFlags)r.U8();
            records.Add(new RelayRecord(r.Bytes(), r.OptionalBytes(), flags));
        }
        r.End();
        return (tick, records);
    }

    /// <summary>
    /// Fits messages whose first field after the kind is the 32-bit tick. It would misread a relay
    /// start, where two single bytes come first.
    /// </summary>
    public static int TickOf(byte[] message)
    {
        var r = new RealtimeReader(message);
        r.Kind();
        return r.I32();
    }

    public static List<(string Name, int Players, IReadOnlyDictionary<string, PropertyValue> Properties)> GameList(byte[] message)
    {
        var r = new RealtimeReader(message);
        r.Kind();
        var rooms = new List<(string, int, IReadOnlyDictionary<string, PropertyValue>)>();
        // The number of rooms takes two bytes, unlike the one-byte counts in the other decoders.
        for (int i = 0, n = r.U16(); i < n; i++)
        {
            var name = r.Str();
            var players = r.U8();
            r.U8();
            rooms.Add((name, players, r.Props()));
        }
        return rooms;
    }

    /// <summary>
    /// The property names of the anonymous type become the JSON keys, so renaming them changes the
    /// text that is sent.
    /// </summary>
    public static string Sides(string[] left, string[] right) => JsonSerializer.Serialize(new { LeftSide = left, RightSide = right });
}
