using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Debug: abilities stop cooling down. It carries no payload.</summary>
public sealed partial class DisableAbilityCooldowns : DeterministicExecutableCommand<Frame>
{
    public override void Serialize(BitStream stream)
    {
    }
}
