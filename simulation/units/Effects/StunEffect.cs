using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Stuns a unit, turning it toward the blow; the stun system decides who can be stunned.</summary>
public sealed class StunEffect : EffectSpec
{
    public Fixed stunTime = 2;

    public override void Apply(Frame f, EntityHandle target, DamageParameters hit) => f.Signals.Stun(target, stunTime, hit.Direction);

    public override string ToString() => $"{stunTime}s";
}
