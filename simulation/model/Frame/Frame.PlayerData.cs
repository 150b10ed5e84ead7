using System.Buffers.Binary;
using System.Collections.Immutable;
using Quantum.Core;

namespace Quantum;

public sealed unsafe partial class Frame
{
    private const int ActorIdBytes = 4;

    // Players are marked in a 64-bit mask, and a session has at most 64 input slots.
    private const int MaxPlayerDataEntries = 64;

    // Persistent, so copies and rollbacks share it; an update replaces the map instead of changing it.
    private ImmutableSortedDictionary<int, RuntimePlayerData> _playerData = ImmutableSortedDictionary<int, RuntimePlayerData>.Empty;

    /// <summary>A player's data as received: the actor number the relay appended, the whole bytes, and the decoded record.</summary>
    public sealed record RuntimePlayerData(int ActorId, byte[] Data, RuntimePlayer Player);

    /// <summary>The player data entries by player index, in increasing index order.</summary>
    public IReadOnlyDictionary<int, RuntimePlayerData> PlayerData => _playerData;

    /// <summary>The record of player index <paramref name="player"/>, or null while that player has sent none.</summary>
    public RuntimePlayer? GetPlayerData(int player) => _playerData.TryGetValue(player, out var data) ? data.Player : null;

    /// <summary>
    /// Takes the player records that arrived with this tick: the actor number from the last 4 bytes (little endian),
    /// the record from the start. A record that does not decode is skipped silently and the player keeps its earlier
    /// one. Then each player whose record was set hears OnPlayerDataSet, in increasing index order; a handler's error
    /// is logged and the next player still gets its signal.
    /// </summary>
    public void UpdatePlayerData()
    {
        var set = 0UL;
        for (var p = 0; p < PlayerCount && p < MaxPlayerDataEntries; p++)
        {
            // Bytes flagged as a command never come back as player data.
            if (GetRawPlayerData(PlayerSlot.FromIndex(p)) is not { } raw)
            {
                continue;
            }
            if (TryDecodePlayerData(raw) is not { } data)
            {
                continue;
            }
            _playerData = _playerData.SetItem(p, data);
            set |= 1UL << p;
        }
        for (var p = 0; p < MaxPlayerDataEntries; p++)
        {
            if ((set & (1UL << p)) == 0)
            {
                continue;
            }
            try
            {
                RaiseOnPlayerDataSet(PlayerSlot.FromIndex(p));
            }
            catch (Exception exception) when (exception is not OutOfMemoryException)
            {
                Log.Error(exception, $"OnPlayerDataSet for player {p}");
            }
        }
    }

    /// <summary>Makes this frame equal to <paramref name="source"/>, sharing its player data map.</summary>
    public override void Copy(FrameBase source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var frame = source as Frame ?? throw new ArgumentException($"A game frame cannot copy a {source.GetType().Name}.", nameof(source));
        base.Copy(frame);
        _playerData = frame._playerData;
    }

    private static RuntimePlayerData? TryDecodePlayerData(byte[] raw)
    {
        if (raw.Length < ActorIdBytes)
        {
            return null;
        }
        var actor = BinaryPrimitives.ReadInt32LittleEndian(raw.AsSpan(raw.Length - ActorIdBytes));
        try
        {
            return new RuntimePlayerData(actor, raw, RuntimePlayer.FromByteArray(raw, raw.Length - ActorIdBytes));
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }
}
