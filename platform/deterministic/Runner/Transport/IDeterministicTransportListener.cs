namespace Vallorin.Deterministic;

/// <summary>What a session receives from the relay.</summary>
public interface IDeterministicTransportListener
{
    /// <summary>
    /// A confirmed record of one player for one tick. Records may come in any order; a tick is confirmed when
    /// every player's record has arrived. Player data (<paramref name="rpc"/> without flag 8) carries the
    /// sender's actor number appended by the relay.
    /// </summary>
    void OnConfirmedInput(int tick, PlayerSlot player, ReadOnlySpan<byte> data, byte[]? rpc, DeterministicInputFlags flags);

    /// <summary>The participants' checksums of <paramref name="tick"/> differ.</summary>
    void OnChecksumMismatch(int tick);
}
