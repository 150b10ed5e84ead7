using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Framework.DataAssets.Variables;
using Vallorin.Simulation;

namespace Vallorin.Match.Replay;

/// <summary>
/// Starts replays and remembers the record played last, so it can be rewound. The replay starter hands it the
/// records chosen in the history or downloaded; the loading state listens on <see cref="onReplayLoadingStarted"/>.
/// </summary>
public sealed class ReplayData : DataAsset
{
    /// <summary>The record of the replay started last; it stays while live matches come and go.</summary>
    public ReplayRecord? currentReplayFile;

    /// <summary>True while the running match was started by the local starter; a replay clears it.</summary>
    public BoolVariable? hasStartedALocalGame;

    /// <summary>Raised when a replay begins loading: the match-loading state resets, loading and in game, not started.</summary>
    public VoidEventChannel? onReplayLoadingStarted;

    public VoidEventChannel? onLeavePartyRequested;
    public VoidEventChannel? onRequestDisconnectFromGame;

    /// <summary>The session's assets a replay runner starts with (the loaded content).</summary>
    public IFrameAssetServices? assetServices;

    /// <summary>Starts the runner of a record; the game's replay runner (<see cref="ReplayPlayback.Start"/>) when unset.</summary>
    public Func<ReplayRecord, MatchRunner>? startRunner;

    public bool CanRewindCurrentReplay() => currentReplayFile is not null;

    public MatchRunner StartReplayWithLoadingScreen(ReplayRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        // Refused before the loading state changes, so the match on screen carries on as it was.
        Check(record);
        if (hasStartedALocalGame != null) hasStartedALocalGame.Value = false;
        onReplayLoadingStarted?.Raise();
        return StartReplay(record);
    }

    /// <summary>Shuts every runner down, leaves the party and the room, keeps the record and starts its runner "REPLAY" on the engine's time.</summary>
    public MatchRunner StartReplay(ReplayRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        // A record that cannot play is refused before the match on screen is shut down.
        Check(record);
        MatchRunner.ShutdownAll(immediate: true);
        onLeavePartyRequested?.Raise();
        onRequestDisconnectFromGame?.Raise();
        currentReplayFile = record;
        var runner = (startRunner ?? (r => ReplayPlayback.Start(r, assetServices)))(record);
        runner.TimeSource = SessionTimeSource.EngineTime;
        return runner;
    }

    private void Check(ReplayRecord record)
    {
        record.Validate();
        if (assetServices is not null)
        {
            ReplayContent.Check(record, assetServices.Catalog);
        }
    }

    /// <summary>Plays the kept record again from its start; null when none is kept.</summary>
    public MatchRunner? Rewind() => currentReplayFile is { } record ? StartReplayWithLoadingScreen(record) : null;
}
