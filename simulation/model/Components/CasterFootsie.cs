using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A caster's distance rule for the unit AI.</summary>
[Component]
public partial struct CasterFootsie
{
    /// <summary>X distance to the target under which the caster keeps its distance.</summary>
    public Fixed FootsieRange;
}
