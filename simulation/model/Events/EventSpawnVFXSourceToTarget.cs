using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(5)]
public partial class EventSpawnVFXSourceToTarget
{
    public AssetRefVFXSpec AssetRefEffectSpec;
    public EntityHandle SourceEntityRef;
    public EntityHandle TargetEntityRef;

    /// <summary>The running game this event belongs to (client side).</summary>
    public new DeterministicGame<Frame>? Game => base.Game as DeterministicGame<Frame>;
}
