using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(4)]
public partial class EventSpawnVFXEntity
{
    public AssetRefVFXSpec AssetRefEffectSpec;
    public EntityHandle EntityRef;

    /// <summary>The running game this event belongs to (client side).</summary>
    public new DeterministicGame<Frame>? Game => base.Game as DeterministicGame<Frame>;
}
