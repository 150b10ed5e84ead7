using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>
/// The life of one ability slot. Operations take the slot's record by value and return the new one; only
/// <see cref="Systems.AbilitySystem"/> writes records back into the unit's list.
/// </summary>
public unsafe partial class AbilitySpec
{
    /// <summary>Decides, each tick for an AI-driven unit, whether to request a cast of slot <paramref name="index"/>.</summary>
    public virtual void AiUpdate(Frame f, EntityHandle unit, AbilityCoordinator* coordinator, AbilityData ability, int index)
    {
    }

    /// <summary>One tick of the running ability.</summary>
    public virtual AbilityData Update(Frame f, EntityHandle unit, AbilityCoordinator* coordinator, AbilityData ability) => ability;

    /// <summary>Starts the ability; this base does not test <see cref="CanCast"/>.</summary>
    public virtual AbilityData Cast(Frame f, EntityHandle unit, AbilityCoordinator* coordinator, AbilityData ability) =>
        StartCast(f, unit, ability);

    /// <summary>The common start of a cast, for kinds that override <see cref="Cast"/> and still start this way.</summary>
    public static AbilityData StartCast(Frame f, EntityHandle unit, AbilityData ability)
    {
        ability.IsActivated = true;
        ability.Cooldown.LastCastFrame = f.Number;
        ability.FramesHasBeenActive = Fixed.Zero;
        ability.SpeedMultiplier = Fixed.One;
        if (f.TryGet<Movement>(unit, out var movement))
        {
            ability.DirectionFacingAtStartOfCast = movement.DirectionFacing;
        }
        return ability;
    }

    /// <summary>Ends the ability; the cooldown runs from here.</summary>
    public virtual AbilityData CastEnd(Frame f, EntityHandle unit, AbilityCoordinator* coordinator, AbilityData ability)
    {
        ability.IsActivated = false;
        ability.Cooldown.LastCastEndFrame = f.Number;
        return ability;
    }

    /// <summary>Ends a cast that ran its course and stands the unit; it stops running whatever an override of <see cref="CastEnd"/> does.</summary>
    public AbilityData FinishCast(Frame f, EntityHandle unit, AbilityCoordinator* coordinator, AbilityData ability)
    {
        ability = CastEnd(f, unit, coordinator, ability);
        ability.IsActivated = false;
        f.Signals.SetAnimation(unit, AnimationType.Stand, true);
        return ability;
    }

    /// <summary>Whether a cast may start now: not running, and the cooldown since the last end has passed.</summary>
    public virtual bool CanCast(Frame f, EntityHandle unit, AbilityCoordinator* coordinator, AbilityData ability)
    {
        if (ability.IsActivated)
        {
            return false;
        }
        if (ability.Cooldown.LastCastEndFrame == 0 || CooldownSeconds == Fixed.Zero)
        {
            return true;
        }
        var cooldown = f.Global->GameFeatures.DisableAbilityCooldowns
            ? Fixed.FromRaw(CooldownSeconds.RawValue / 10)
            : CooldownSeconds;
        return (Fixed)(f.Number - ability.Cooldown.LastCastEndFrame) >= cooldown * f.SessionConfig.UpdateFPS;
    }

    /// <summary>Whole ticks in <paramref name="seconds"/>, truncated.</summary>
    public static int FramesOf(Frame f, Fixed seconds) => (seconds * f.SessionConfig.UpdateFPS).AsInt;

    /// <summary>Ticks since the record's last cast started.</summary>
    public static int FramesSinceCast(Frame f, in AbilityData ability) => f.Number - ability.Cooldown.LastCastFrame;
}
