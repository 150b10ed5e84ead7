using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>On a unit spawned with a level-script label.</summary>
[Component]
public partial struct Label
{
    /// <summary>The label number.</summary>
    public int Index;
}
