/*
 * Holds what the relay has sent one client until the relay's step reaches each message's due step.
 * Sends go straight into the relay's queue; the relay answers through Deliver, and the session
 * collects the results by calling Service. No clock runs here, so without the relay's Advance only
 * messages already due come out.
 */
namespace Vallorin.Deterministic;

/// <summary>One client's end of a <see cref="JitteredRelay"/>.</summary>
internal sealed class JitteredRelayClient(JitteredRelay relay, int actorNumber, PlayerSlot[] localPlayers) : IDeterministicTransport, IRelayRecipient
{
    private readonly List<JitteredRelay.Message> _inbox = [];

    public int ActorNumber { get; } = actorNumber;

    public IReadOnlyList<PlayerSlot> LocalPlayers { get; } = localPlayers;

    public double RoundTripTimeMs => 0;

    /// <summary>
    /// The relay keeps a spectator in its list after it leaves and skips it by this flag.
    /// </summary>
    public bool HasLeft { get; private set; }

    public void SendInput(int tick, PlayerSlot player, ReadOnlySpan<byte> data, byte[]? rpc, DeterministicInputFlags flags)
    {
        if (!HasLeft)
        {
            // The span is copied because the message outlives this call; rpc is kept by reference.
            relay.Send(new JitteredRelay.Message { Actor = ActorNumber, Tick = tick, Player = player.Index, Data = data.ToArray(), Rpc = rpc, Flags = flags });
        }
    }

    public void SendChecksum(int tick, ulong checksum)
    {
        // A spectator has no slot to index, so its checksum is dropped.
        if (!HasLeft && localPlayers.Length > 0)
        {
            relay.Send(new JitteredRelay.Message { Actor = ActorNumber, Tick = tick, Player = localPlayers[0].Index, Checksum = checksum });
        }
    }

    public void Service(IDeterministicTransportListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (HasLeft)
        {
            return;
        }
        // At step 5, messages due at 4 and 5 leave the inbox in that order, and one due at 6
        // stays.
        foreach (var message in JitteredRelay.TakeDue(_inbox, relay.Step))
        {
            if (message.Mismatch)
            {
                listener.OnChecksumMismatch(message.Tick);
            }
            else
            {
                listener.OnConfirmedInput(message.Tick, PlayerSlot.FromIndex(message.Player), message.Data, message.Rpc, message.Flags);
            }
        }
    }

    public void Leave()
    {
        if (HasLeft)
        {
            return;
        }
        HasLeft = true;
        relay.Leave(this);
    }

    public void Deliver(JitteredRelay.Message message, int due, long sequence)
    {
        message.Due = due;
        message.Sequence = sequence;
        _inbox.Add(message);
    }
}

/// <summary>Where the relay sends confirmed records and verdicts.</summary>
internal interface IRelayRecipient
{
    bool HasLeft { get; }

    void Deliver(JitteredRelay.Message message, int due, long sequence);
}
