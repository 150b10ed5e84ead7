using Vallorin.Deterministic;

namespace Vallorin.Simulation;

public sealed unsafe partial class Frame
{
    // An entry is at least its index, actor number and byte count (32 bits each) and a record with null strings,
    // a rating, four references and three empty arrays.
    private const int MinPlayerEntryBits = 3 * 32 + 2 + 32 + 4 * 64 + 3 * 32;

    /// <summary>The global block field by field in layout order, the input slots in state form.</summary>
    protected override void SerializeGlobals(FrameSerializer serializer) => _globals_.Serialize(GlobalBlock, serializer);

    /// <summary>The player data map (see <see cref="PlayerDataMap.Write{T}"/>): per entry the actor number, raw bytes and record.</summary>
    protected override void SerializePlayers(BitStream stream) => PlayerDataMap.Write(stream, _playerData, static (s, data) =>
    {
        s.WriteInt(data.ActorId);
        s.WriteByteArray(data.Data);
        data.Player.Serialize(s);
    });

    /// <summary>Replaces the player data map by the one a snapshot holds; every count is checked against the bytes left.</summary>
    protected override void DeserializePlayers(BitStream stream) => _playerData = PlayerDataMap.Read(stream, MinPlayerEntryBits, static s =>
    {
        var actor = s.ReadInt();
        var data = s.ReadByteArray();
        var player = new RuntimePlayer();
        player.Serialize(s);
        return new RuntimePlayerData(actor, data, player);
    });
}
