using System.Buffers.Binary;
using System.Collections.Immutable;
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

public sealed unsafe partial class Frame
{
    private const int ActorIdBytes = 4;

    private const int MaxPlayerDataEntries = PlayerDataMap.MaxPlayers;

    // Persistent (see PlayerDataMap), so copies and rollbacks share it.
    private ImmutableSortedDictionary<int, RuntimePlayerData> _playerData = ImmutableSortedDictionary<int, RuntimePlayerData>.Empty;

    /// <summary>A player's data as received: the actor number the relay appended, the whole bytes, and the decoded record.</summary>
    public sealed record RuntimePlayerData(int ActorId, byte[] Data, RuntimePlayer Player);

    /// <summary>The player data entries by player index, in increasing index order.</summary>
    public IReadOnlyDictionary<int, RuntimePlayerData> PlayerData => _playerData;

    /// <summary>The record of player index <paramref name="player"/>, or null while that player has sent none.</summary>
    public RuntimePlayer? GetPlayerData(int player) => _playerData.TryGetValue(player, out var data) ? data.Player : null;

    /// <summary>
    /// Takes the player records that arrived with this tick (see <see cref="PlayerDataMap.Update{T}"/>): the actor
    /// number from the last 4 bytes (little endian), the record from the start; one that does not decode is skipped.
    /// </summary>
    public void UpdatePlayerData() => PlayerDataMap.Update(this, PlayerCount, ref _playerData, TryDecodePlayerData);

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
