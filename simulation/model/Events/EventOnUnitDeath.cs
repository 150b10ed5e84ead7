/*
 * Identifies the dead unit by handle only, without killer or position.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(62)]
public partial class EventOnUnitDeath
{
    public EntityHandle EntityRef;
}
