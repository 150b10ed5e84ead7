using System.Collections.Immutable;
using Quantum.Core;

namespace Quantum;

public sealed unsafe partial class Frame
{
    // An entry is at least its index, actor number and byte count (32 bits each) and a record with null strings,
    // a rating, four references and three empty arrays.
    private const int MinPlayerEntryBits = 3 * 32 + 2 + 32 + 4 * 64 + 3 * 32;

    /// <summary>The global block field by field in layout order, the input slots in state form.</summary>
    protected override void SerializeGlobals(FrameSerializer serializer) => _globals_.Serialize(GlobalBlock, serializer);

    /// <summary>The player data map: its entry count, then per entry in index order the index, actor number, raw bytes and record.</summary>
    protected override void SerializePlayers(BitStream stream)
    {
        stream.WriteInt(_playerData.Count);
        foreach (var (index, data) in _playerData)
        {
            stream.WriteInt(index);
            stream.WriteInt(data.ActorId);
            stream.WriteByteArray(data.Data);
            data.Player.Serialize(stream);
        }
    }

    /// <summary>Replaces the player data map by the one a snapshot holds; every count is checked against the bytes left.</summary>
    protected override void DeserializePlayers(BitStream stream)
    {
        var count = stream.ReadInt();
        if (count < 0 || count > MaxPlayerDataEntries || (long)count * MinPlayerEntryBits > stream.BitsLeft)
        {
            throw new FrameSerializationException(
                $"The snapshot declares {count} player data entries, which do not fit its {stream.BytesLeft} bytes left.");
        }
        var players = ImmutableSortedDictionary.CreateBuilder<int, RuntimePlayerData>();
        for (var i = 0; i < count; i++)
        {
            var index = stream.ReadInt();
            if (index < 0 || index >= MaxPlayerDataEntries || players.ContainsKey(index))
            {
                throw new FrameSerializationException($"The snapshot's player data entry {i} names player index {index}, which is out of range or repeated.");
            }
            var actor = stream.ReadInt();
            var data = stream.ReadByteArray();
            var player = new RuntimePlayer();
            player.Serialize(stream);
            players[index] = new RuntimePlayerData(actor, data, player);
        }
        _playerData = players.ToImmutable();
    }
}
