/*
 * Starts a rage effect on an entity, with its duration in the event.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(10)]
public partial class EventRageEffect
{
    public EntityHandle entityRef;
    public Fixed timeToLiveFor;
}
