using System.Collections.Immutable;

namespace Vallorin.Deterministic;

/// <summary>
/// A game frame's player data: one decoded record per player index in a persistent sorted map, so frame copies and
/// rollbacks share it by assigning it, and an update replaces the map instead of changing it.
/// </summary>
public static class PlayerDataMap
{
    /// <summary>Players are marked in a 64-bit mask, and a session has at most 64 input slots.</summary>
    public const int MaxPlayers = 64;

    /// <summary>
    /// Takes the player data that arrived with this tick for players 0 to <paramref name="playerCount"/> - 1: a record
    /// that <paramref name="decode"/> accepts replaces the player's entry; one it rejects (null) is skipped silently and
    /// the player keeps its earlier entry. Then each player whose entry was set hears OnPlayerDataSet, in increasing
    /// index order; a handler's error is logged and the next player still gets its signal.
    /// </summary>
    public static void Update<T>(FrameBase frame, int playerCount, ref ImmutableSortedDictionary<int, T> map, Func<byte[], T?> decode)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(frame);
        ArgumentNullException.ThrowIfNull(map);
        ArgumentNullException.ThrowIfNull(decode);
        var set = 0UL;
        for (var p = 0; p < playerCount && p < MaxPlayers; p++)
        {
            // Bytes flagged as a command never come back as player data.
            if (frame.GetRawPlayerData(PlayerSlot.FromIndex(p)) is not { } raw || decode(raw) is not { } data)
            {
                continue;
            }
            // Stored before any signal, so every handler sees all the records of this tick.
            map = map.SetItem(p, data);
            set |= 1UL << p;
        }
        for (var p = 0; p < MaxPlayers; p++)
        {
            if ((set & (1UL << p)) == 0)
            {
                continue;
            }
            try
            {
                frame.RaiseOnPlayerDataSet(PlayerSlot.FromIndex(p));
            }
            catch (Exception exception) when (exception is not OutOfMemoryException)
            {
                Log.Error(exception, $"OnPlayerDataSet for player {p}");
            }
        }
    }

    /// <summary>
    /// Writes <paramref name="map"/> into a snapshot: its entry count, then per entry in increasing index order the
    /// player index and the record as <paramref name="encode"/> writes it.
    /// </summary>
    public static void Write<T>(BitStream stream, ImmutableSortedDictionary<int, T> map, Action<BitStream, T> encode)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(map);
        ArgumentNullException.ThrowIfNull(encode);
        stream.WriteInt(map.Count);
        foreach (var (index, entry) in map)
        {
            stream.WriteInt(index);
            encode(stream, entry);
        }
    }

    /// <summary>
    /// Reads a map that <see cref="Write{T}"/> wrote, each record by <paramref name="decode"/>. The entry count is checked
    /// against the bytes left, at <paramref name="minEntryBits"/> per entry (index included), before anything is
    /// allocated, and each index must be a player slot not seen before.
    /// </summary>
    public static ImmutableSortedDictionary<int, T> Read<T>(BitStream stream, int minEntryBits, Func<BitStream, T> decode)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(decode);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(minEntryBits);
        var count = stream.ReadInt();
        if (count < 0 || count > MaxPlayers || (long)count * minEntryBits > stream.BitsLeft)
        {
            throw new FrameSerializationException(
                $"The snapshot declares {count} player data entries, which do not fit its {stream.BytesLeft} bytes left.");
        }
        var players = ImmutableSortedDictionary.CreateBuilder<int, T>();
        for (var i = 0; i < count; i++)
        {
            var index = stream.ReadInt();
            if (index < 0 || index >= MaxPlayers || players.ContainsKey(index))
            {
                throw new FrameSerializationException($"The snapshot's player data entry {i} names player index {index}, which is out of range or repeated.");
            }
            players[index] = decode(stream);
        }
        return players.ToImmutable();
    }
}
