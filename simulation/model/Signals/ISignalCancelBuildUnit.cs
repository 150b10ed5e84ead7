/*
 * Requests cancelling a team's unit build, identified by card, not queue index.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Signal]
public partial interface ISignalCancelBuildUnit
{
    void CancelBuildUnit(Frame f, EntityHandle team, AssetRefSlottableSpec unitSpec, PlayerSlot playerRef);
}
