using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>
/// Drives each acid rain: after its wind-up the strip widens and narrows along its spell asset's curve across the middle of
/// the battlefield and poisons every unit under it, either side's, every tick; units with <see cref="Toxic"/> are spared.
/// </summary>
public sealed unsafe class AcidRainSystem : SystemMainThreadFilter<Frame, AcidRainSpell, EntityTransform, TeamMember>
{
    private static readonly Fixed FadeSeconds = 6;

    public override void Update(Frame f, EntityHandle entity, AcidRainSpell* acidRainSpell, EntityTransform* entityTransform, TeamMember* teamMember)
    {
        if (f.FindAsset(acidRainSpell->AcidRainSpellSpec) is not { } spec)
        {
            return;
        }
        acidRainSpell->FramesAliveFor++;
        var fps = f.SessionConfig.UpdateFPS;
        var active = (Fixed)acidRainSpell->FramesAliveFor - spec.WindUpSeconds * fps;
        var length = spec.SpellLengthInSeconds * fps;
        var config = f.SimulationConfig;
        var width = (f.Global->MapWidth - 2 * config.CastMinOffsetFromBase) * spec.WidthCurve.Evaluate(SpellStrip.Progress(active, length));
        acidRainSpell->EffectWidth = width;
        if (active > Fixed.Zero)
        {
            Poison(f, spec, entityTransform->Position.X, width);
        }
        if (active > length)
        {
            f.Set(entity, new RemoveAfterTime { TimeUntilRemoval = FadeSeconds });
            f.Remove<AcidRainSpell>(entity);
        }
    }

    private static void Poison(Frame f, AcidRainSpellSpec spec, Fixed centreX, Fixed width)
    {
        if (f.FindAsset(spec.PoisonEffectSpec) is not { } poison)
        {
            return;
        }
        // Made here, not at init: a process resuming from a snapshot runs no system init.
        var units = f.Filter<TeamMember, Health, EntityTransform, Targetable>(ComponentSet.Create<Toxic>());
        while (units.NextUnsafe(out var unit, out _, out _, out var transform, out _))
        {
            if (f.Has<Tag>(unit) && SpellStrip.Contains(centreX, width, transform->Position.X))
            {
                poison.Apply(f, unit, default);
            }
        }
    }
}
