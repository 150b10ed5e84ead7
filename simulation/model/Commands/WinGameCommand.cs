using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Debug: the first building of another team is destroyed and the match ends with a winner. It carries no payload.</summary>
public sealed partial class WinGameCommand : DeterministicExecutableCommand<Frame>
{
    public override void Serialize(BitStream stream)
    {
    }
}
