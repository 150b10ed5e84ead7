/*
 * Holds the unit still and keeps a Parry component on it for part of the cast. Cast starts the
 * animation and the windup effect. Update then counts frames since the cast, renews the Parry
 * between ParryStart and ParryEnd, removes it outside that window, and finishes the cast after
 * AbilityLength.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>
/// The assassin's parry: a window, renewed each tick it is open, in which a <see cref="Parry"/> cancels every hit
/// and stuns one melee attacker. Only a player's button starts it.
/// </summary>
public sealed unsafe class GorvaskParry : AbilitySpec
{
    public Fixed ParryStart;

    public Fixed ParryEnd;

    public Fixed AbilityLength;

    public Fixed LengthOfParryAfterAnimationIfSuccessful = Fixed.FromRaw(98304); // 1.5 s

    public AssetRefVFXSpec parryWindupEffect;

    /// <summary>
    /// Cast reads entry 0 without a check, so an empty list would throw there.
    /// </summary>
    public AssetRefAnimationSpec[] ParryAnimations = [];

    public override void Loaded(IAssetResolver resolver) => AbilityAnimations.Require(this, ParryAnimations, nameof(ParryAnimations));

    public override AbilityData Cast(Frame f, EntityHandle unit, AbilityCoordinator* coordinator, AbilityData ability)
    {
        if (!CanCast(f, unit, coordinator, ability))
        {
            return ability;
        }
        ability = base.Cast(f, unit, coordinator, ability);
        f.Signals.SetAnimationExplicit(unit, AnimationType.Ability, ParryAnimations[0], false, Fixed.One);
        f.Events.SpawnVFXEntity(parryWindupEffect, unit);
        return ability;
    }

    public override AbilityData Update(Frame f, EntityHandle unit, AbilityCoordinator* coordinator, AbilityData ability)
    {
        if (f.TryGetPointer<Movement>(unit, out var movement))
        {
            movement->MoveVector = FixedVector2.Zero;
        }
        var d = FramesSinceCast(f, ability);
        var end = FramesOf(f, ParryEnd);
        if (FramesOf(f, ParryStart) < d && d < end)
        {
            // Turns the frames left into raw fixed-point seconds, where 65536 is one second: at 60
            // updates a second, with end 30 and d 20, 10 * 65536 / 60 gives 10922, about 0.167 s.
            // The long factor keeps the product from overflowing an int.
            var left = Fixed.FromRaw((end - d) * 65536L / f.SessionConfig.UpdateFPS);
            f.Set(unit, new Parry
            {
                NumStunsLeft = 1,
                SecondsLeftToStun = left,
                SecondsLeft = LengthOfParryAfterAnimationIfSuccessful + left,
            });
        }
        else if (f.Has<Parry>(unit))
        {
            f.Remove<Parry>(unit);
        }
        if ((Fixed)d > AbilityLength * f.SessionConfig.UpdateFPS)
        {
            ability = FinishCast(f, unit, coordinator, ability);
        }
        return ability;
    }
}
