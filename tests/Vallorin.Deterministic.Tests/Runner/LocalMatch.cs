/*
 * Starts a runner with all players local, attaches the scripted input and an event log before any
 * tick has been advanced, and leaves the stepping to Run, which can be chained onto the
 * constructor.
 */
using Vallorin.Deterministic;
using Vallorin.ToyGame;

namespace Vallorin.Deterministic.Tests.Runner;

/// <summary>The scripted match played locally, every player on this machine: the reference the other runs must equal.</summary>
internal sealed class LocalMatch : IDisposable
{
    public LocalMatch(int players, int firstAnsweredTick = 1, IGameDefinition<Frame, Input>? definition = null)
    {
        Runner = MatchRunner.Start(definition ?? ToyRuns.Toy, ToyRuns.Local(players, players));
        new ToyScript(firstAnsweredTick).Attach(Runner);
        Events = new EventLog(Runner.Game);
    }

    public MatchRunner Runner { get; }

    public EventLog Events { get; }

    public DeterministicGame<Frame> Game => Runner.Game();

    public IReadOnlyList<ChecksumRecord> Checksums => Runner.Game.Checksums;

    /// <summary>
    /// Advances by a number of ticks, not to a tick: Run(15) called twice ends at tick 30.
    /// </summary>
    public LocalMatch Run(int ticks)
    {
        Runner.Session.Advance(ticks);
        return this;
    }

    public void Dispose() => Runner.Shutdown();
}
