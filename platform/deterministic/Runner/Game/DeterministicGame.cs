namespace Vallorin.Deterministic;

/// <summary>
/// The running game as the client sees it: its frames, its local players, and the calls that send commands
/// and player data into the match.
/// </summary>
public abstract class DeterministicGame
{
    private protected DeterministicGame(EventDispatcher events) => Events = events;

    public abstract DeterministicSession Session { get; }

    /// <summary>The runner that owns the game.</summary>
    public MatchRunner? Runner { get; internal set; }

    public GameFrames Frames => FramesOfGame;

    /// <summary>Where delivered events go, in tick order and within a tick in raise order, after each session update.</summary>
    public EventDispatcher Events { get; }

    public IReadOnlyList<PlayerSlot> LocalPlayers => Session.LocalPlayers;

    /// <summary>Ticks per second.</summary>
    public int TicksPerSecond => Session.Config.UpdateFPS;

    public double InterpolationFactor => Session.InterpolationFactor;

    /// <summary>The checksums this session computed and recorded, in tick order.</summary>
    public IReadOnlyList<ChecksumRecord> Checksums => Session.Checksums;

    private protected abstract GameFrames FramesOfGame { get; }

    public bool PlayerIsLocal(PlayerSlot player)
    {
        foreach (var local in LocalPlayers)
        {
            if (local == player)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Sends a command from the first local player; see <see cref="SendCommand(PlayerSlot, DeterministicCommand)"/>.</summary>
    public void SendCommand(DeterministicCommand command)
    {
        ArgumentNullException.ThrowIfNull(command);
        if (LocalPlayers.Count == 0)
        {
            Log.Warning($"{command.GetType().Name} not sent: this game has no local player.");
            return;
        }
        SendCommand(LocalPlayers[0], command);
    }

    /// <summary>
    /// Attaches the command to the local player's next sent tick (one sent from inside that tick's input poll
    /// rides with that tick). At most one command per player and tick: further commands wait, in order.
    /// </summary>
    public void SendCommand(PlayerSlot player, DeterministicCommand command) => Session.SendCommand(player, command);

    /// <summary>
    /// Sends a local player's serialized player data once. It arrives with one tick, with the sender's 4-byte
    /// little-endian actor number appended (the relay appends it online; local runners append it themselves).
    /// </summary>
    public void SendPlayerData(PlayerSlot player, byte[] data) => Session.SendPlayerData(player, data);

    /// <summary>The recorded replay: runtime configuration, session configuration and every verified tick's input so far.</summary>
    public ReplayRecord GetRecordedReplay() => Session.GetRecordedReplay();

    /// <summary>Publishes a callback about this game (scene load and unload callbacks come from client code).</summary>
    public void PublishCallback<T>(T callback) where T : CallbackBase
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!ReferenceEquals(callback.Game, this))
        {
            throw new ArgumentException("The callback is about another game.", nameof(callback));
        }
        CallbackDispatcher.Publish(callback);
    }
}

/// <summary>The running game, with its frames typed as the game's frame.</summary>
public sealed class DeterministicGame<TFrame> : DeterministicGame where TFrame : FrameBase
{
    private readonly DeterministicSession _session;

    internal DeterministicGame(DeterministicSession session, IFrameSource<TFrame> frames, EventDispatcher events)
        : base(events)
    {
        _session = session;
        Frames = new GameFrames<TFrame>(frames);
    }

    public override DeterministicSession Session => _session;

    public new GameFrames<TFrame> Frames { get; }

    private protected override GameFrames FramesOfGame => Frames;
}
