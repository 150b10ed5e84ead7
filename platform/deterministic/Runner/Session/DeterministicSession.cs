namespace Vallorin.Deterministic;

/// <summary>
/// The lockstep session of a running game: its mode, clock and frames. An update simulates the ticks its clock
/// has made due (by mode: from the local poll, a recording or the relay's confirmed input, with prediction and
/// rollback online), then hands the events of those ticks to the listeners in tick order.
/// </summary>
public abstract class DeterministicSession
{
    private protected DeterministicSession(DeterministicGameMode mode, DeterministicConfig config, IReadOnlyList<PlayerSlot> localPlayers)
    {
        Mode = mode;
        Config = config;
        LocalPlayers = localPlayers;
    }

    public DeterministicGameMode Mode { get; }

    public bool IsReplay => Mode == DeterministicGameMode.Replay;

    public bool IsSpectating => Mode == DeterministicGameMode.Spectating;

    public bool IsOnline => Mode is DeterministicGameMode.Multiplayer or DeterministicGameMode.Spectating;

    public DeterministicConfig Config { get; }

    /// <summary>The players this machine plays.</summary>
    public IReadOnlyList<PlayerSlot> LocalPlayers { get; }

    /// <summary>The clock that decides how many ticks an update simulates; switching keeps the session time continuous.</summary>
    public abstract SessionTimeSource TimeSource { get; set; }

    /// <summary>The number of the newest verified frame.</summary>
    public abstract int VerifiedTick { get; }

    /// <summary>The number of the newest predicted frame (the verified one when nothing is predicted).</summary>
    public abstract int PredictedTick { get; }

    /// <summary>Times confirmed input differed from the prediction and the predicted frames were rebuilt.</summary>
    public int RollbackCount { get; private protected set; }

    /// <summary>Predicted ticks simulated again after a rollback.</summary>
    public int ResimulatedTicks { get; private protected set; }

    /// <summary>Verified ticks taken from their predicted frame, whose input was right, instead of being simulated again.</summary>
    public int AdoptedTicks { get; private protected set; }

    /// <summary>Checksum mismatches the relay reported.</summary>
    public int ChecksumErrorCount { get; private protected set; }

    /// <summary>A replay that has simulated its last recorded tick.</summary>
    public abstract bool IsReplayFinished { get; }

    public abstract bool IsDestroyed { get; }

    /// <summary>The relay round-trip time in milliseconds (0 off line).</summary>
    public abstract double RoundTripTimeMs { get; }

    /// <summary>How far the clock is between the predicted frame and the next tick, from 0 to 1.</summary>
    public abstract double InterpolationFactor { get; }

    /// <summary>One session step: the clock advances by <paramref name="engineDeltaSeconds"/> when it follows engine time, then the due ticks run.</summary>
    public abstract void Update(double engineDeltaSeconds);

    /// <summary>Makes <paramref name="ticks"/> more ticks due whatever the clock, then steps (0 just services the session).</summary>
    public abstract void Advance(int ticks);

    /// <summary>An extra step with the given time step: the clock moves ahead, then the due ticks run.</summary>
    public abstract void ExtraStep(double seconds);

    /// <summary>Shifts the session time (for example one second ahead) without stepping.</summary>
    public abstract void ShiftTime(double seconds);

    /// <summary>A replay's rewind: back to its first frame, with the clock restarted. Only replays can restart.</summary>
    public abstract void Restart();

    internal abstract DeterministicGame Game { get; }

    internal abstract void SendCommand(PlayerSlot player, DeterministicCommand command);

    internal abstract void SendPlayerData(PlayerSlot player, byte[] data);

    internal abstract ReplayRecord GetRecordedReplay();

    internal abstract IReadOnlyList<ChecksumRecord> Checksums { get; }

    internal abstract void Destroy();
}
