using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Charges a unit: damage at the electric interval until it wears off; sparks jump between charged units.</summary>
public sealed class ElectricEffectSpec : EffectSpec
{
    public int ElectricDamage;

    public override unsafe void Apply(Frame f, EntityHandle target, DamageParameters hit)
    {
        if (f.Has<Building>(target) || !f.Exists(target))
        {
            return;
        }
        DamageOverTime.Inflict<Electric>(f, target, ElectricDamage, StatusVfx.Of(f)?.Charged ?? default);
    }

    public override string ToString() => $"+{ElectricDamage}";
}
