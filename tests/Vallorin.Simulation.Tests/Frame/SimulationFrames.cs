using Vallorin.Simulation;
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Tests.GameFrame;

/// <summary>Frames of the real game (78 systems, 93 components) built directly, without a runner.</summary>
internal static class SimulationFrames
{
    public static readonly DeterministicConfig Session = new() { PlayerCount = 2, UpdateFPS = 60 };

    public static OwnedFrame Create(RuntimeConfig? runtime = null, SimulationConfig? simulation = null, FrameContext? context = null)
        => new(new Frame(
            context ?? new FrameContext(new AssetServices(AssetCatalog.Empty)),
            SystemSetup.CreateSystems(runtime, simulation),
            Session,
            runtime ?? new RuntimeConfig(),
            simulation ?? new SimulationConfig(),
            Session.DeltaTime));
}

/// <summary>Frees its frame's memory when the test is done with it.</summary>
internal sealed class OwnedFrame(Frame frame) : IDisposable
{
    public Frame Frame { get; } = frame;

    public void Dispose() => Frame.Free();
}
