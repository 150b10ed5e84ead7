using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(64)]
public partial class EventMeleeHitUnit
{
    public DamageParameters DamageParameters;
    public EntityHandle UnitHit;

    /// <summary>The running game this event belongs to (client side).</summary>
    public new DeterministicGame<Frame>? Game => base.Game as DeterministicGame<Frame>;
}
