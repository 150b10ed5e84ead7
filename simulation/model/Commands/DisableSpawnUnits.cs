using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Debug: computer teams stop building units. It carries no payload.</summary>
public sealed partial class DisableSpawnUnits : DeterministicExecutableCommand<Frame>
{
    public override void Serialize(BitStream stream)
    {
    }
}
