using Vallorin.Deterministic;
using Vallorin.Simulation;

namespace Vallorin.Headless;

/// <summary>How a headless match runs: on the local runner, or online through a jittered relay; from frame 0 or a snapshot.</summary>
public sealed record HeadlessOptions
{
    /// <summary>The largest jitter: the sessions' windows grow with it, so a far larger one would only exhaust memory.</summary>
    public const int MaxRollbackJitter = 1000;

    /// <summary>
    /// 0: the local runner, every tick verified at once. N above 0: every player on its own online session, and an
    /// observing session that plays nobody, all on a jittered relay that delays and reorders each record by up to N ticks.
    /// </summary>
    public int RollbackJitter { get; init; }

    /// <summary>Seeds the relay's delays.</summary>
    public ulong JitterSeed { get; init; } = 1;

    /// <summary>
    /// Makes the event dispatcher of the session a client draws (<see cref="HeadlessMatch.ViewRunner"/>), so a
    /// window's views get the client's subscription rules; null: the framework's plain dispatcher.
    /// </summary>
    public Func<Vallorin.Deterministic.EventDispatcher>? ViewEvents { get; init; }

    /// <summary>The verified frame to start from instead of frame 0; the script goes on from its tick.</summary>
    public MatchSnapshot? StartFrom { get; init; }

    /// <summary>A recording to play instead of the script's input (local runner only); the script gives its player count.</summary>
    public ReplayRecord? Replay { get; init; }

    /// <summary>Whether the run records its verified input, for <see cref="HeadlessMatch.RecordedReplay"/>.</summary>
    public bool RecordsReplay { get; init; }
}
