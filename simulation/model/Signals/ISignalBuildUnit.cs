/*
 * Requests a unit build for a team, with player slot, card and build options.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Signal]
public partial interface ISignalBuildUnit
{
    void BuildUnit(Frame f, PlayerSlot playerRef, EntityHandle team, AssetRefSlottableSpec unitSpec, BuildUnitParams buildUnitParams);
}
