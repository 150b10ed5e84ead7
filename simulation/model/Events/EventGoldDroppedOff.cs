/*
 * Reports a gold delivery by amount, place and side, without naming the carrier.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(45)]
public partial class EventGoldDroppedOff
{
    public int Amount;
    public FixedVector3 Position;
    public Side Side;
}
