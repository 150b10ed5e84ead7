using Vallorin.Deterministic;
using Vallorin.ToyGame;

namespace Vallorin.Bench;

/// <summary>Toy-game frames for the benchmarks: a started match filled with walkers of a dozen components each.</summary>
internal static class ToyFrames
{
    public static readonly ToyGameDefinition Definition = new();

    public static readonly byte[] RuntimeConfig = new ToyRuntimeConfig { Seed = 3, SpawnInterval = 3 }.ToByteArray();

    public static readonly DeterministicConfig Config = new() { PlayerCount = 2, UpdateFPS = 60, ChecksumInterval = 0 };

    public static SystemList Systems() => Definition.CreateSystems(RuntimeConfig);

    public static Frame Create(FrameContext context, SystemList systems)
        => Definition.CreateFrame(context, systems, Config, RuntimeConfig, Config.DeltaTime);

    /// <summary>Frame 0 with the systems initialised and <paramref name="entities"/> walkers added.</summary>
    public static Frame Populated(FrameContext context, SystemList systems, int entities)
    {
        var frame = Create(context, systems);
        frame.IsVerified = true;
        FrameUpdater.InitSystems(frame);
        ToyWorld.Populate(frame, entities);
        context.Events.Clear();
        return frame;
    }

    /// <summary>Advances <paramref name="frame"/> by one verified tick without input, as a local session would with nobody playing.</summary>
    public static void Tick(Frame frame)
    {
        frame.Number++;
        FrameUpdater.Simulate(frame);
    }
}
