/*
 * Builds a Frame marked as verified, with a FrameContext of its own, from systems, a runtime
 * config and the shared two-player Session. The shorter constructors chain to the one taking a
 * SystemList. Dispose frees the Frame, so callers must not use it afterwards.
 */
using Vallorin.Deterministic;
using Vallorin.ToyGame;

namespace Vallorin.Deterministic.Tests.ToyGame;

/// <summary>A toy frame over a given system list, freed when the test ends.</summary>
internal sealed class ToyFrame : IDisposable
{
    public static readonly DeterministicConfig Session = new() { PlayerCount = 2, UpdateFPS = 30 };

    public ToyFrame(params SystemBase[] systems)
        : this(new ToyRuntimeConfig(), systems)
    {
    }

    public ToyFrame(ToyRuntimeConfig config, params SystemBase[] systems)
        : this(config, new SystemList(systems))
    {
    }

    public ToyFrame(ToyRuntimeConfig config, SystemList systems)
    {
        Systems = systems;
        Frame = new Frame(new FrameContext(), Systems, Session, config, Session.DeltaTime) { IsVerified = true };
    }

    public SystemList Systems { get; }

    public Frame Frame { get; }

    public void Dispose() => Frame.Free();
}
