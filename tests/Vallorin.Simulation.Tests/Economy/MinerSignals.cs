using Vallorin.Simulation;
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Tests.Economy;

/// <summary>Records the run and cast requests the miner AI sends to unit behaviour.</summary>
internal sealed class MinerSignals : SystemSignalsOnly<Frame>, ISignalUnitRun, ISignalUnitCastAbility
{
    public List<(EntityHandle Unit, FixedVector2 Direction)> Runs { get; } = [];

    public List<(EntityHandle Unit, int Index)> Casts { get; } = [];

    public void UnitRun(Frame f, EntityHandle unit, FixedVector2 direction) => Runs.Add((unit, direction));

    public void UnitCastAbility(Frame f, EntityHandle unit, int index) => Casts.Add((unit, index));
}
