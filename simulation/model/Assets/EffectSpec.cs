using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>An effect that a hit, spell or ability applies to a unit; each kind of effect is a subclass.</summary>
public abstract partial class EffectSpec : AssetObject
{
    /// <summary>The damage type the effect belongs to: an upgraded effect replaces the one of the same type.</summary>
    public AssetRefDamageTypeSpec AssetRefDamageTypeSpec;
}
