namespace Vallorin.Deterministic;

/// <summary>
/// A spectator's end of a <see cref="JitteredRelay"/> split in two: the relay's thread takes what reached it since the
/// last round (<see cref="TakeRound"/>) at the point where a spectator would be serviced, and the spectator's session,
/// on a thread of its own and possibly rounds behind, is handed each round (<see cref="Receive"/>) before it steps.
/// Its session then services exactly the records a <see cref="JitteredRelay.ConnectSpectator"/> client would have
/// at those points. The two halves share nothing but the rounds passed between them.
/// </summary>
public sealed class SpectatorFeed : IDeterministicTransport, IRelayRecipient
{
    // The relay's half.
    private List<JitteredRelay.Message> _arrived = [];

    // The session's half.
    private readonly List<JitteredRelay.Message> _inbox = [];
    private int _step;
    private volatile bool _hasLeft;

    internal SpectatorFeed(int actorNumber) => ActorNumber = actorNumber;

    public int ActorNumber { get; }

    public IReadOnlyList<PlayerSlot> LocalPlayers { get; } = [];

    public double RoundTripTimeMs => 0;

    public bool HasLeft => _hasLeft;

    /// <summary>On the relay's thread: what reached this spectator since the last round, as of the relay's step <paramref name="step"/>.</summary>
    public Round TakeRound(int step)
    {
        var round = new Round(step, _arrived);
        _arrived = [];
        return round;
    }

    /// <summary>On the session's thread, before it steps: the round the relay's thread took at that point.</summary>
    public void Receive(Round round)
    {
        ArgumentNullException.ThrowIfNull(round);
        _inbox.AddRange(round.Messages);
        _step = round.Step;
    }

    public void SendInput(int tick, PlayerSlot player, ReadOnlySpan<byte> data, byte[]? rpc, DeterministicInputFlags flags)
    {
        if (!_hasLeft)
        {
            Log.Warning($"Jittered relay: spectator {ActorNumber} sent input for {player}, which it does not play; dropped.");
        }
    }

    public void SendChecksum(int tick, ulong checksum)
    {
    }

    public void Service(IDeterministicTransportListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (_hasLeft)
        {
            return;
        }
        foreach (var message in JitteredRelay.TakeDue(_inbox, _step))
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

    public void Leave() => _hasLeft = true;

    void IRelayRecipient.Deliver(JitteredRelay.Message message, int due, long sequence)
    {
        message.Due = due;
        message.Sequence = sequence;
        _arrived.Add(message);
    }

    /// <summary>What the relay sent a spectator between two of its services, and the relay's step at the second.</summary>
    public sealed class Round
    {
        internal Round(int step, List<JitteredRelay.Message> messages)
        {
            Step = step;
            Messages = messages;
        }

        public int Step { get; }

        internal List<JitteredRelay.Message> Messages { get; }
    }
}
