using Vallorin.Deterministic;
using Vallorin.ToyGame;

namespace Vallorin.Deterministic.Tests.Runner;

/// <summary>
/// Several toy clients (and optionally a spectator) on one <see cref="JitteredRelay"/>, each following
/// <see cref="ToyScript"/>. A round steps every client's clock by one tick, then the relay by one step.
/// </summary>
internal sealed class OnlineMatch : IDisposable
{
    public OnlineMatch(int players, int inputDelay, int maxDelaySteps, ulong seed, bool spectator = false,
        Func<IGameDefinition<Frame, Input>>? definition = null)
    {
        Transport = new JitteredRelay(players, maxDelaySteps, seed);
        var script = new ToyScript(firstAnsweredTick: inputDelay + 1);
        for (var p = 0; p < players; p++)
        {
            var runner = MatchRunner.Start(definition?.Invoke() ?? ToyRuns.Toy,
                ToyRuns.Online(Transport.Connect(PlayerSlot.FromIndex(p)), players, inputDelay));
            script.Attach(runner);
            Clients.Add(runner);
            Events.Add(new EventLog(runner.Game));
        }
        if (spectator)
        {
            Spectator = MatchRunner.Start(ToyRuns.Toy,
                ToyRuns.Online(Transport.ConnectSpectator(), players, inputDelay, DeterministicGameMode.Spectating));
        }
    }

    public JitteredRelay Transport { get; }

    public List<MatchRunner> Clients { get; } = [];

    public List<EventLog> Events { get; } = [];

    public MatchRunner? Spectator { get; }

    /// <summary>The sessions still running.</summary>
    public IEnumerable<MatchRunner> All => (Spectator is null ? Clients : [.. Clients, Spectator]).Where(r => r.IsRunning);

    /// <summary>Runs rounds until every session has verified <paramref name="tick"/>.</summary>
    public void RunUntilVerified(int tick)
    {
        for (var round = 0; All.Any(r => r.Session.VerifiedTick < tick); round++)
        {
            if (round > tick * 10 + 100)
            {
                throw new InvalidOperationException($"No progress: verified ticks {string.Join(", ", All.Select(r => r.Session.VerifiedTick))}.");
            }
            Round();
        }
    }

    public void Round()
    {
        foreach (var runner in All)
        {
            runner.Session.Advance(1);
        }
        Transport.Advance();
    }

    public void Dispose()
    {
        foreach (var runner in All.ToList())
        {
            runner.Shutdown();
        }
    }
}
