namespace Vallorin.Deterministic;

/// <summary>How <see cref="MatchRunner.Start{TFrame, TInput}"/> starts a session.</summary>
public sealed record SessionStartParameters
{
    /// <summary>The client identifier; when null, "LOCAL" off line and a new GUID text online.</summary>
    public string? ClientId { get; init; }

    /// <summary>The runner identifier: "LOCAL", "REPLAY", "LOCALDEBUG", or none online.</summary>
    public string? RunnerId { get; init; }

    /// <summary>The game's runtime configuration as bytes. A replay start takes the record's instead.</summary>
    public byte[] RuntimeConfig { get; init; } = [];

    /// <summary>The session configuration, recorded as the replay's <c>DeterministicConfig</c>. A replay start takes the record's.</summary>
    public DeterministicConfig SessionConfig { get; init; } = new();

    public DeterministicGameMode Mode { get; init; } = DeterministicGameMode.Local;

    /// <summary>When set, replaces the session configuration's player count.</summary>
    public int? PlayerCount { get; init; }

    /// <summary>Local players in local mode: slots 0 to this - 1. Online, the transport says which slots are local.</summary>
    public int LocalPlayerCount { get; init; } = 1;

    /// <summary>The frame the session starts from; with <see cref="InitialFrameData"/> and a number above 0 the snapshot is restored.</summary>
    public int InitialFrame { get; init; }

    public byte[]? InitialFrameData { get; init; }

    /// <summary>What to record; when null, input and checksums online, everything locally, nothing for replays.</summary>
    public RecordingFlags? Recording { get; init; }

    /// <summary>The relay connection (multiplayer and spectating).</summary>
    public IDeterministicTransport? Transport { get; init; }

    /// <summary>The recording a replay plays.</summary>
    public ReplayRecord? Replay { get; init; }

    public SessionTimeSource TimeSource { get; init; } = SessionTimeSource.RealTime;

    /// <summary>
    /// The session's asset catalog and the dynamic asset database of each of its frames; every asset lookup of the
    /// session goes here. Null for a game without assets.
    /// </summary>
    public IFrameAssetServices? AssetServices { get; init; }

    /// <summary>Which events reach listeners: <see cref="EventFlags.Client"/> for a client, <see cref="EventFlags.Server"/> for a server or headless run.</summary>
    public EventFlags EventDelivery { get; init; } = EventFlags.Client;

    /// <summary>The dispatcher delivered events go to; when null the game makes its own.</summary>
    public EventDispatcher? Events { get; init; }

    /// <summary>These parameters starting from frame <paramref name="frameNumber"/>, restoring <paramref name="frameData"/> when present and the number is above 0.</summary>
    public SessionStartParameters StartWithFrame(int frameNumber, byte[]? frameData)
        => this with { InitialFrame = frameNumber, InitialFrameData = frameData };
}
