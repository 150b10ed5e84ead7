/*
 * Runs a stun from signal to recovery. The Stun signal passes its checks, stores a Stun component
 * and interrupts the unit; Update then holds facing and movement while the time runs down, and
 * RemoveStun ends it, as ClearStuns can do early. The component itself is the stunned state:
 * MeleeAttackSystem.CanAttack refuses a swing while it is present.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>Stuns freeze a unit facing the blow; a stunned unit cannot be stunned again until it recovers.</summary>
public sealed unsafe class StunSystem : SystemMainThreadFilter<Frame, Stun, Movement>, ISignalStun, ISignalClearStuns
{
    public static bool CanBeStunned(Frame f, EntityHandle unit)
    {
        // Immunity comes from a carried tag, so a unit without a Tag, or whose tags asset is not
        // found, can be stunned.
        if (!f.TryGet<Tag>(unit, out var tag))
        {
            return true;
        }
        var immune = f.SimulationConfig.tagsThatCanNotBeStunned;
        foreach (var carried in f.FindAsset<TagsSpec>(tag.TagsSpec.Id)?.Tags ?? [])
        {
            if (Array.IndexOf(immune, carried) >= 0)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Sets the standing animation whether or not a stun was there, so ClearStuns checks first;
    /// HealthSystem removes the component directly at death and so does not trigger it.
    /// </summary>
    public static void RemoveStun(Frame f, EntityHandle unit)
    {
        f.Remove<Stun>(unit);
        f.Signals.SetAnimation(unit, AnimationType.Stand, true);
    }

    public override void Update(Frame f, EntityHandle entity, Stun* stun, Movement* movement)
    {
        stun->StunTimeRemaining -= f.DeltaTime;
        if (movement->DirectionFacing != stun->DirectionFacing)
        {
            f.Signals.UnitFaceDirection(entity, stun->DirectionFacing);
        }
        if (stun->StunTimeRemaining <= Fixed.Zero)
        {
            RemoveStun(f, entity);
        }
        // The handlers above may have moved the unit's storage, so the movement is looked up afresh.
        if (f.TryGetPointer<Movement>(entity, out var current))
        {
            current->MoveVector = FixedVector2.Zero;
        }
    }

    public void Stun(Frame f, EntityHandle unit, Fixed stunTime, Direction direction)
    {
        // A running stun keeps its time: with 0.5 s left, a new 2 s stun is dropped, not added.
        if (!f.Exists(unit) || f.Has<Stun>(unit) || !CanBeStunned(f, unit))
        {
            return;
        }
        if (f.TryGet<StunResist>(unit, out var resist))
        {
            stunTime *= resist.ResistFraction;
        }
        // A blow travelling Right leaves the unit facing Left, toward where it came from.
        var facing = direction == Direction.Right ? Direction.Left : Direction.Right;
        f.Set(unit, new Stun { DirectionFacing = facing, StunTimeRemaining = stunTime });
        f.Signals.UnitCancelAbilityCast(unit);
        f.Signals.UnitFaceDirection(unit, facing);
        f.Signals.SetAnimation(unit, AnimationType.Stun, false);
        if (f.TryGet<UserControl>(unit, out var control))
        {
            f.Events.Vibrate(control.Player, VibrateAmount.Stunned, direction);
        }
    }

    public void ClearStuns(Frame f, EntityHandle unit)
    {
        if (f.Has<Stun>(unit))
        {
            RemoveStun(f, unit);
        }
    }
}
