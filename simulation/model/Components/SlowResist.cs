using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Resistance to slows.</summary>
[Component]
public partial struct SlowResist
{
    /// <summary>Fraction of a slow that is resisted.</summary>
    public Fixed ResistFraction;
}
