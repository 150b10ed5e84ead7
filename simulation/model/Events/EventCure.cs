/*
 * Signals a cure on one entity without saying which status ended.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(18)]
public partial class EventCure
{
    public EntityHandle EntityRef;
}
