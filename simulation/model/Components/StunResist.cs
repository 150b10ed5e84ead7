using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Resistance to stuns.</summary>
[Component]
public partial struct StunResist
{
    /// <summary>Fraction of stun time that is resisted.</summary>
    public Fixed ResistFraction;
}
