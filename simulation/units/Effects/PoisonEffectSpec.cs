using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Poisons a unit; a later poison replaces the damage and restarts the cure clock, never stacking.</summary>
public sealed class PoisonEffectSpec : EffectSpec
{
    public int PoisonDamage;

    public override unsafe void Apply(Frame f, EntityHandle target, DamageParameters hit)
    {
        if (f.Has<Building>(target) || !f.Exists(target))
        {
            return;
        }
        DamageOverTime.Inflict<Poison>(f, target, PoisonDamage, StatusVfx.Of(f)?.Poisoned ?? default);
    }

    public override string ToString() => $"+{PoisonDamage}";
}
