/*
 * Requests another build queue for a team, with its tag filter.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Signal]
public partial interface ISignalAddBuildQueue
{
    void AddBuildQueue(Frame f, EntityHandle teamEntityRef, AssetRefTagSpec TagSpecFilter);
}
