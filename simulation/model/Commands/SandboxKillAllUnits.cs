using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Debug: every targetable entity with health loses all of it. It carries no payload.</summary>
public sealed partial class SandboxKillAllUnits : DeterministicExecutableCommand<Frame>
{
    public override void Serialize(BitStream stream)
    {
    }
}
