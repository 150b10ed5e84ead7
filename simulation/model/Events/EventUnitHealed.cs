/*
 * Reports a heal; Position counts in the hash here, unlike in EventUnitDamaged.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(59)]
public partial class EventUnitHealed
{
    public EntityHandle EntityRef;
    public Fixed Amount;
    public Direction DirectionOfAttack;
    public FixedVector3 Position;
}
