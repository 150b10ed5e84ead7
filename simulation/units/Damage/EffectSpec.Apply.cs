using Vallorin.Deterministic;

namespace Vallorin.Simulation;

public abstract partial class EffectSpec
{
    /// <summary>
    /// Applies the effect to <paramref name="target"/>; <paramref name="hit"/> is the hit that carried it, or an
    /// all-empty hit for effects from areas and reflections. The base kind has no effect of its own.
    /// </summary>
    public virtual void Apply(Frame f, EntityHandle target, DamageParameters hit)
    {
    }
}
