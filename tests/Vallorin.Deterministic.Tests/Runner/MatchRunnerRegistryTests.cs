/*
 * Follows two runners through the process-wide list, checking that the default passes to the next
 * runner when the first stops and that ShutdownAll leaves both the list and the default empty.
 */
using Vallorin.Deterministic;

namespace Vallorin.Deterministic.Tests.Runner;

/// <summary>The process-wide runner list and default runner; alone, since other tests start runners too.</summary>
[CollectionDefinition(nameof(MatchRunnerRegistryTests), DisableParallelization = true)]
public sealed class MatchRunnerRegistryCollection;

/// <summary>
/// Joins the collection declared above; without it, runners started by tests in parallel could
/// appear in the list or be stopped by ShutdownAll.
/// </summary>
[Collection(nameof(MatchRunnerRegistryTests))]
public sealed class MatchRunnerRegistryTests
{
    [Fact]
    public void TheFirstRunnerIsTheDefaultUntilItStopsAndShutdownAllStopsEveryRunner()
    {
        // Clears runners left by earlier tests, since the first one started has to become the
        // default.
        MatchRunner.ShutdownAll(immediate: true);
        var first = MatchRunner.Start(ToyRuns.Toy, ToyRuns.Local(players: 2, localPlayers: 1));
        var second = MatchRunner.Start(ToyRuns.Toy, ToyRuns.Local(1, 1) with { RunnerId = "LOCALDEBUG" });

        Assert.Same(first, MatchRunner.Default);
        Assert.Equal([first, second], MatchRunner.All);
        Assert.Equal(("LOCAL", "LOCAL", "LOCALDEBUG"), (first.Id, first.ClientId, second.Id));
        Assert.True(first.Game.PlayerIsLocal(PlayerSlot.FromIndex(0)));
        Assert.False(first.Game.PlayerIsLocal(PlayerSlot.FromIndex(1)));

        first.Shutdown();
        Assert.Same(second, MatchRunner.Default);

        MatchRunner.ShutdownAll();
        Assert.Null(MatchRunner.Default);
        Assert.Empty(MatchRunner.All);
        Assert.False(second.IsRunning);
    }
}
