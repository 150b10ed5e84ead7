/*
 * Tells listeners which UI modification to remove, using the reference type EventAddModification
 * uses.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(20)]
public partial class EventRemoveModification
{
    public AssetRefUIModificationSpec modification;
}
