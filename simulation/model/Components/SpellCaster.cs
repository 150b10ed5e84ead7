using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>On every team entity; spell casting state per spell card.</summary>
[Component]
public partial struct SpellCaster
{
    /// <summary>Casting state per spell card.</summary>
    public HeapDictionary<AssetRefSlottableSpec, SpellCasting> SpellCasting;
}
