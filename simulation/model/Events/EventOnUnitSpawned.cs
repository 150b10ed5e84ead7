/*
 * Announces a spawned unit, with HasSound passed along as a per-spawn flag.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(63)]
public partial class EventOnUnitSpawned
{
    public EntityHandle EntityRef;
    public StateBool HasSound;
}
