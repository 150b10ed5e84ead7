/*
 * Raisable, unlike EventUnitCommanded; carries the unit's handle plus a separate version number.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(65)]
public partial class EventOnUnitCommanded
{
    public EntityHandle EntityRef;
    public int EntityRefVersion;
}
