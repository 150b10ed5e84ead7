using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Debug: every team on the left side gets gold and mana. It carries no payload.</summary>
public sealed partial class GiveResourcesToFirstTeam : DeterministicExecutableCommand<Frame>
{
    public override void Serialize(BitStream stream)
    {
    }
}
