using System.Collections.Immutable;

namespace Vallorin.ToyGame;

/// <summary>The toy game's frame: the framework's frame plus the toy's global block and player data.</summary>
[GameFrame]
public sealed unsafe partial class Frame : FrameBase
{
    // An entry is at least its index, actor number and byte count, 32 bits each.
    private const int MinPlayerEntryBits = 3 * 32;

    private ImmutableSortedDictionary<int, ToyPlayerData> _players = ImmutableSortedDictionary<int, ToyPlayerData>.Empty;

    public Frame(FrameContext context, SystemList systems, DeterministicConfig session, ToyRuntimeConfig runtimeConfig, Fixed deltaTime)
        : base(context, new FrameSetup { Components = InitStaticGen(), Systems = systems.All, GlobalsSize = sizeof(ToyGlobals) })
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(runtimeConfig);
        SessionConfig = session;
        RuntimeConfig = runtimeConfig;
        BindSystemBits(&Global->Systems, 1);
        BindRng(&Global->Rng);
        *RNG = RngSession.Create(runtimeConfig.Seed);
        Global->DeltaTime = deltaTime;
    }

    public ToyGlobals* Global => (ToyGlobals*)GlobalBlock;

    public DeterministicConfig SessionConfig { get; }

    public ToyRuntimeConfig RuntimeConfig { get; }

    public int PlayerCount => SessionConfig.PlayerCount;

    public Fixed DeltaTime => Global->DeltaTime;

    public void SetPlayerInput(PlayerSlot player, in Input input) => GetPlayerInput(player) = input;

    public ref Input GetPlayerInput(PlayerSlot player)
    {
        if (!player.IsValid || player.Index >= Input.MaxCount)
        {
            throw new ArgumentOutOfRangeException(nameof(player), player, $"Player slots are 0 to {Input.MaxCount - 1}.");
        }
        return ref Global->Inputs[player.Index];
    }

    /// <summary>The decoded record of a player, or null while it has sent none.</summary>
    public ToyPlayer? GetPlayerData(PlayerSlot player)
        => player.IsValid && _players.TryGetValue(player.Index, out var data) ? data.Player : null;

    /// <summary>
    /// Takes the player records of this tick (see <see cref="PlayerDataMap.Update{T}"/>): the actor number from the
    /// last 4 bytes, the record from the rest; a malformed record is skipped.
    /// </summary>
    public void UpdatePlayerData() => PlayerDataMap.Update(this, PlayerCount, ref _players, ToyPlayerData.TryDecode);

    /// <summary>Shares the source's player data map: it is persistent, so a later update makes a new one.</summary>
    public override void Copy(FrameBase source)
    {
        base.Copy(source);
        _players = ((Frame)source)._players;
    }

    protected override void SerializeGlobals(FrameSerializer serializer) => ToyGlobals.Serialize(GlobalBlock, serializer);

    protected override void SerializePlayers(BitStream stream) => PlayerDataMap.Write(stream, _players, static (s, data) =>
    {
        s.WriteInt(data.ActorId);
        s.WriteByteArray(data.Data);
        data.Player.Serialize(s);
    });

    protected override void DeserializePlayers(BitStream stream) => _players = PlayerDataMap.Read(stream, MinPlayerEntryBits, static s =>
    {
        var actor = s.ReadInt();
        var data = s.ReadByteArray();
        return new ToyPlayerData(actor, data, ToyPlayer.Deserialize(s));
    });
}
