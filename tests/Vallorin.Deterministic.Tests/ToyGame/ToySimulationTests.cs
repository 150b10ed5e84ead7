/*
 * Runs the toy game's own systems in a ToyFrame, once through 60 simulated ticks to check spawns
 * and events, and once to check that a copied frame has the same checksum. Systems are initialised
 * before the frame is simulated or populated.
 */
using Vallorin.Deterministic;
using Vallorin.ToyGame;

namespace Vallorin.Deterministic.Tests.ToyGame;

public sealed unsafe class ToySimulationTests
{
    [Fact]
    public void TheToySystemsSpawnMoveAndReportThroughBothEventKinds()
    {
        var definition = new ToyGameDefinition();
        // The config goes through its byte form, so the frame and the systems are set up from the
        // same serialized data.
        var config = new ToyRuntimeConfig { Seed = 7, SpawnInterval = 5 }.ToByteArray();
        using var toy = new ToyFrame(ToyRuntimeConfig.FromByteArray(config), definition.CreateSystems(config));
        var frame = toy.Frame;
        FrameUpdater.InitSystems(frame);

        for (var tick = 1; tick <= 60; tick++)
        {
            frame.Number = tick;
            // Even ticks are verified and odd ones are not, so the events are raised under both
            // states.
            frame.IsVerified = tick % 2 == 0;
            FrameUpdater.Simulate(frame);
        }

        var world = frame.GetSingleton<WorldState>();
        // A spawn interval of 5 over 60 ticks gives 60 / 5 = 12 spawns, and the global counter and
        // the singleton must agree on it.
        Assert.Equal(12, frame.Global->SpawnedTotal);
        Assert.Equal(12, world.Spawned);
        Assert.True(world.Destroyed > 0);
        var events = Enumerable.Range(0, frame.Context.Events.Count).Select(i => frame.Context.Events[i]).ToList();
        Assert.Equal(world.Spawned, events.OfType<EventSpawned>().Count());
        Assert.Equal(6, events.OfType<EventMilestone>().Count());
    }

    [Fact]
    public void ACopyOfTheToyFrameHasTheSameChecksum()
    {
        var definition = new ToyGameDefinition();
        using var source = new ToyFrame(new ToyRuntimeConfig(), definition.CreateSystems([]));
        using var target = new ToyFrame(new ToyRuntimeConfig(), definition.CreateSystems([]));
        FrameUpdater.InitSystems(source.Frame);
        ToyWorld.Populate(source.Frame, 50);

        // The target was neither initialised nor populated, so whatever makes the checksums match
        // must have come through Copy.
        target.Frame.Copy(source.Frame);

        Assert.Equal(source.Frame.CalculateChecksum(), target.Frame.CalculateChecksum());
        Assert.Equal(50 + 1, target.Frame.EntityCount);
    }
}
