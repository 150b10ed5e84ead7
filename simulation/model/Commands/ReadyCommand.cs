using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A client whose match scene has loaded tells the match it is ready. It carries no payload.</summary>
public sealed partial class ReadyCommand : DeterministicExecutableCommand<Frame>
{
    public override void Serialize(BitStream stream)
    {
    }
}
