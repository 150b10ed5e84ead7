/*
 * Signals a capture-point spawn; its flag concerns staying in the opened animation state.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(1)]
public partial class EventSpawnAtCapturePoint
{
    public StateBool shouldStayInOpenedSpawningAnimationState;
}
