using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(42)]
public partial class EventResearchFinished
{
    public AssetRefResearchSpec ResearchSpecRef;
    public EntityHandle TeamEntityRef;

    /// <summary>The running game this event belongs to (client side).</summary>
    public new DeterministicGame<Frame>? Game => base.Game as DeterministicGame<Frame>;
}
