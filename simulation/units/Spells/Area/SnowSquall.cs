/*
 * Ages every snow squall by one tick, sets its width and slows the units beneath it. SpellSystem
 * calls UpdateSnowSqualls, which hands each squall to UpdateSnowSquall. The entity is created only
 * when the cast's wind-up completes, so the tick count here starts with the active phase.
 */
using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;

namespace Vallorin.Simulation;

/// <summary>
/// Drives each snow squall over its life: the strip's width and the slow follow its spell asset's curves, and every unit
/// under it gets a fresh quarter-second slow each tick, the caster's own side a weaker one.
/// </summary>
public static unsafe class SnowSquall
{
    private static readonly Fixed FadeSeconds = 6;
    private static readonly Fixed SlowSeconds = Fixed.FromRaw(Fixed.OneRaw / 4); // 0.25 s

    public static void UpdateSnowSqualls(Frame f)
    {
        var squalls = f.Filter<SnowSquallSpell, EntityTransform, TeamMember>();
        while (squalls.NextUnsafe(out var squall, out _, out _, out _))
        {
            UpdateSnowSquall(f, squall);
        }
    }

    public static void UpdateSnowSquall(Frame f, EntityHandle squall)
    {
        var spell = f.GetPointer<SnowSquallSpell>(squall);
        if (f.FindAsset(spell->SnowSquallSpellRef) is not { } spec)
        {
            return;
        }
        spell->FramesAliveFor++;
        var lived = (Fixed)spell->FramesAliveFor;
        var life = spec.SpellLengthInSeconds * f.SessionConfig.UpdateFPS;
        // A life of 5 s at 60 ticks per second is 300 ticks, so tick 150 gives 0.5 on both curves.
        var t = SpellStrip.Progress(lived, life);
        var width = spec.WidthCurve.Evaluate(t) * spec.MaxWidth;
        spell->EffectWidth = width;
        var slow = spec.SlowFractionCurve.Evaluate(t) * spec.MaxSlowFraction;
        var position = f.Get<EntityTransform>(squall).Position;
        var side = f.Get<TeamMember>(squall).Side;

        var units = f.Filter<TeamMember, Health, EntityTransform, Targetable>();
        while (units.NextUnsafe(out var unit, out var member, out _, out var transform, out _))
        {
            if (SpellStrip.Contains(position.X, width, transform->Position.X))
            {
                var ratio = member->Side == side ? slow * spec.FriendlySlowModifier : slow;
                // The short duration is what ends the slow: a unit that leaves the strip is no
                // longer refreshed. With a slow of 0.4 and a modifier of 0.5, a friendly unit gets
                // 0.2.
                SlowSystem.AddSlowToTarget(f, unit, SlowSeconds, ratio);
            }
        }

        // The tick equal to the life still counts, so the curves reach their end at 1 before the
        // squall stops.
        if (lived > life)
        {
            f.Set(squall, new RemoveAfterTime { TimeUntilRemoval = FadeSeconds });
            // Copied out before the removal, since spell points into the component being removed.
            // The entity itself stays for the fade.
            var endSound = spell->EndSFX;
            f.Remove<SnowSquallSpell>(squall);
            f.Events.PlaySound(endSound, position);
        }
    }
}
