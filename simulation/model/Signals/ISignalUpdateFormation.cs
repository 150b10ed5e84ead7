using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Declared for the formation rules; nothing raises it.</summary>
[Signal]
public partial interface ISignalUpdateFormation
{
    void UpdateFormation(Frame f);
}
