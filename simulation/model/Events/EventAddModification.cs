/*
 * Tells listeners which UI modification to add; EventRemoveModification is the counterpart.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(19)]
public partial class EventAddModification
{
    public AssetRefUIModificationSpec modification;
}
