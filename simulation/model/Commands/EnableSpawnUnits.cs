using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Debug: computer teams build units again. It carries no payload.</summary>
public sealed partial class EnableSpawnUnits : DeterministicExecutableCommand<Frame>
{
    public override void Serialize(BitStream stream)
    {
    }
}
