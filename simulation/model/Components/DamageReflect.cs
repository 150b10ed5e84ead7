using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Effects applied to melee attackers of this unit.</summary>
[Component]
public partial struct DamageReflect
{
    /// <summary>The effects reflected.</summary>
    public HeapList<AssetRefEffectSpec> EffectSpecs;
}
