using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>The summoned lightning: one bolt on an enemy under the damage point, preferring an electrified one.</summary>
public sealed unsafe class EzrovSummonLightningFieldSpec : EzrovantGenericSpellSpec
{
    /// <summary>Part of the asset for the views; the bolt's own effect comes from the lightning prototype.</summary>
    public AssetRefVFXSpec LightningVFXSpec;

    /// <summary>Damage of the bolt.</summary>
    public int Damage;

    public override void HitEvent(Frame f, EntityHandle unit, AbilityData ability)
    {
        if (!BeginHit(f, unit, out var position) || !f.TryGet<TeamMember>(unit, out var caster))
        {
            return;
        }
        Log.Info("Cast lightning");
        var target = TargetFinder.FindTarget(f, caster.Side, position, TargetFinder.StrikeBox(DamageRadius));
        f.Signals.CreateLightning(EntityHandle.None, target, Damage);
    }
}
