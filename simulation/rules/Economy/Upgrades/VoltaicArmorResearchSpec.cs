using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Reflects effects back at melee attackers and adds them to the units' own strikes.</summary>
public sealed unsafe class VoltaicArmorResearchSpec : TagFilterResearchSpec
{
    public AssetRefEffectSpec[] effectSpecToReflect = [];

    public override void Apply(Frame f, EntityHandle unit, ResearchStatus status)
    {
        var reflect = f.TryGet<DamageReflect>(unit, out var existing) ? existing : default;
        var list = EffectLists.Ensure(f, ref reflect.EffectSpecs);
        foreach (var effect in effectSpecToReflect)
        {
            if (!list.Contains(effect))
            {
                list.Add(effect);
            }
        }
        f.Set(unit, reflect);
        // The strike list takes them again on every application: repeats are kept on purpose.
        if (f.TryGetPointer<MeleeAttack>(unit, out var melee))
        {
            var strikes = EffectLists.Ensure(f, ref melee->EffectSpecs);
            foreach (var effect in effectSpecToReflect)
            {
                strikes.Add(effect);
            }
        }
    }
}
