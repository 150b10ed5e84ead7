/*
 * Reports a capture, pairing an entity handle with the side concerned.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(0)]
public partial class EventPointCaptured
{
    public EntityHandle EntityRef;
    public Side Side;
}
