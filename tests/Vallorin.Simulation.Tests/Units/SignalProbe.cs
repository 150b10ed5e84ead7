using Vallorin.Simulation;
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Tests.Units;

/// <summary>Records the signals unit behaviour raises toward systems that are not part of the unit world.</summary>
internal sealed class SignalProbe : SystemSignalsOnly<Frame>, ISignalStun, ISignalBuildUnit
{
    public List<(EntityHandle Unit, Fixed Seconds, Direction Direction)> Stuns { get; } = [];

    public List<(EntityHandle Team, AssetRefSlottableSpec Card, BuildUnitParams Parameters)> Builds { get; } = [];

    public void Stun(Frame f, EntityHandle unit, Fixed stunTime, Direction direction) => Stuns.Add((unit, stunTime, direction));

    public void BuildUnit(Frame f, PlayerSlot playerRef, EntityHandle team, AssetRefSlottableSpec unitSpec, BuildUnitParams buildUnitParams) =>
        Builds.Add((team, unitSpec, buildUnitParams));
}
