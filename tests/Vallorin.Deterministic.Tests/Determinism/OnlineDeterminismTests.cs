/*
 * Runs the same scripted match locally and online and requires each client's verified course to
 * equal the local one. Player count, input delay, transport delay and seed vary per case, and the
 * rollback assertions make sure that predictions really were corrected.
 */
using Vallorin.Deterministic.Tests.Runner;

namespace Vallorin.Deterministic.Tests.Determinism;

public sealed class OnlineDeterminismTests
{
    private const int Ticks = 120;

    [Theory]
    [InlineData(2, 0, 3, 1UL)]
    [InlineData(3, 2, 4, 7UL)]
    [InlineData(2, 1, 6, 42UL)]
    public void AnOnlineRunWithForcedRollbacksMatchesTheLocalRun(int players, int inputDelay, int maxDelaySteps, ulong seed)
    {
        // The local script must start answering when delayed input first takes effect: a delay of
        // 2 gives tick 3.
        using var local = new LocalMatch(players, firstAnsweredTick: inputDelay + 1).Run(Ticks);
        using var online = new OnlineMatch(players, inputDelay, maxDelaySteps, seed);

        online.RunUntilVerified(Ticks);

        var expectedSynced = local.Events.Synced.ToList();
        var expectedOrdinary = local.Events.Ordinary.ToHashSet();
        for (var c = 0; c < players; c++)
        {
            var session = online.Clients[c].Session;
            // A client may have gone past the last compared tick, so later entries are cut off
            // here and for the events below.
            Assert.Equal(local.Checksums, online.Clients[c].Game.Checksums.Where(x => x.Tick <= Ticks));
            Assert.True(session.RollbackCount > 0, "the transport's delays should force rollbacks");
            Assert.True(session.ResimulatedTicks > 0);

            var events = online.Events[c];
            // Synced events come from verified frames only: each exactly once.
            Assert.Equal(expectedSynced, events.Synced.Where(e => e.Tick <= Ticks));
            // Ordinary events of re-simulated ticks come again with the same tick and hash; every final one arrives.
            var delivered = events.Ordinary.Where(e => e.Tick <= Ticks).ToList();
            // The first argument is the required subset: extra events from wrong predictions are
            // allowed, missing ones are not.
            Assert.Superset(expectedOrdinary, delivered.ToHashSet());
            Assert.True(delivered.Count > delivered.Distinct().Count(), "re-simulated ticks should raise their events again");
        }
    }
}
