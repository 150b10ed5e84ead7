/*
 * Names the team whose stance changed, but does not carry the new stance.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(22)]
public partial class EventOnStanceChanged
{
    public EntityHandle Team;
}
