namespace Vallorin.Deterministic;

/// <summary>
/// A client's connection to the lockstep relay: it sends the local players' input records and checksums, and
/// hands back the relay's confirmed records and checksum verdicts when serviced inside the session update.
/// </summary>
public interface IDeterministicTransport
{
    /// <summary>This client's actor number, which the relay appends to its player data.</summary>
    int ActorNumber { get; }

    /// <summary>The player slots this client plays; empty for a spectator.</summary>
    IReadOnlyList<PlayerSlot> LocalPlayers { get; }

    /// <summary>The relay round-trip time in milliseconds.</summary>
    double RoundTripTimeMs { get; }

    /// <summary>Sends a local player's record for <paramref name="tick"/>; <paramref name="rpc"/> is a command (flag 8) or player data.</summary>
    void SendInput(int tick, PlayerSlot player, ReadOnlySpan<byte> data, byte[]? rpc, DeterministicInputFlags flags);

    void SendChecksum(int tick, ulong checksum);

    /// <summary>Delivers what has arrived since the last call.</summary>
    void Service(IDeterministicTransportListener listener);

    /// <summary>Leaves the room; nothing is sent or delivered afterwards.</summary>
    void Leave();
}
