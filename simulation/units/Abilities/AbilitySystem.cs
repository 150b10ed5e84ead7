/*
 * Turns cast and cancel signals into calls on the ability specs and ticks whichever abilities are
 * running. Each unit's AbilityCoordinator points to a heap list of ability records; a spec
 * receives a record by value and returns the new one, which is stored back in the same slot. An
 * ordinary request is dropped while another ability runs, whereas a forced one first stops them
 * all. A stunned unit can start neither.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>Casts abilities on request, advances the running ones each tick and cancels them.</summary>
public sealed unsafe class AbilitySystem : SystemMainThreadFilter<Frame, AbilityCoordinator>,
    ISignalUnitCastAbility,
    ISignalUnitForceCastAbility,
    ISignalUnitCancelAbilityCast
{
    public override void Update(Frame f, EntityHandle entity, AbilityCoordinator* abilityCoordinator)
    {
        if (!f.Heap.TryResolve(abilityCoordinator->Abilities, out var abilities))
        {
            return;
        }
        for (var i = 0; i < abilities.Count; i++)
        {
            var ability = abilities[i];
            if (!ability.IsActivated || f.FindAsset(ability.AbilitySpec) is not { } spec)
            {
                continue;
            }
            // The spec gets a pointer to this local copy, so what it writes to the coordinator
            // does not reach the component; only the returned record is kept.
            var coordinator = *abilityCoordinator;
            abilities[i] = spec.Update(f, entity, &coordinator, ability);
            // The update may have killed the unit.
            if (!f.TryGetPointer(entity, out abilityCoordinator))
            {
                return;
            }
        }
    }

    /// <summary>
    /// Ignores the request when the unit is stunned or busy. The cooldown is not tested here; that
    /// is left to the spec's Cast.
    /// </summary>
    public void UnitCastAbility(Frame f, EntityHandle unit, int index)
    {
        if (!f.TryGetPointer<AbilityCoordinator>(unit, out var coordinator) || f.Has<Stun>(unit)
            || !f.Heap.TryResolve(coordinator->Abilities, out var abilities) || IsAnAbilityActivated(abilities))
        {
            return;
        }
        CastAbilityWithIndex(f, unit, index, abilities, coordinator);
    }

    public void UnitForceCastAbility(Frame f, EntityHandle unit, int index)
    {
        if (!f.TryGetPointer<AbilityCoordinator>(unit, out var coordinator) || f.Has<Stun>(unit)
            || !f.Heap.TryResolve(coordinator->Abilities, out var abilities))
        {
            return;
        }
        for (var i = 0; i < abilities.Count; i++)
        {
            // Clears the flag without CastEnd, so the interrupted ability's cooldown stamp stays
            // as it was. The flag has to go before the cast, because CanCast refuses an ability
            // that is still running.
            abilities.GetRef(i).IsActivated = false;
        }
        CastAbilityWithIndex(f, unit, index, abilities, coordinator);
    }

    public void UnitCancelAbilityCast(Frame f, EntityHandle unit)
    {
        CancelAbilities(f, unit);
        f.Signals.SetAnimation(unit, AnimationType.Stand, true);
    }

    /// <summary>
    /// Starts the ability in one slot. An index outside the list or a missing spec leaves the list
    /// untouched, so callers need not check the index, but they do have to test for stun and
    /// running abilities themselves.
    /// </summary>
    public static void CastAbilityWithIndex(Frame f, EntityHandle unit, int index, HeapListRef<AbilityData> abilities, AbilityCoordinator* coordinator)
    {
        if (index < 0 || index >= abilities.Count || f.FindAsset(abilities[index].AbilitySpec) is not { } spec)
        {
            return;
        }
        // Stored even if the spec declined to cast, in which case it may hand back the same
        // record.
        abilities[index] = spec.Cast(f, unit, coordinator, abilities[index]);
    }

    public static bool IsAnAbilityActivated(HeapListRef<AbilityData> abilities)
    {
        foreach (var ability in abilities)
        {
            if (ability.IsActivated)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Ends every ability of the unit, running or not, so each starts its full cooldown.</summary>
    public static void CancelAbilities(Frame f, EntityHandle unit)
    {
        if (!f.TryGetPointer<AbilityCoordinator>(unit, out var coordinator) || !f.Heap.TryResolve(coordinator->Abilities, out var abilities))
        {
            return;
        }
        for (var i = 0; i < abilities.Count; i++)
        {
            if (f.FindAsset(abilities[i].AbilitySpec) is { } spec)
            {
                // Called for idle slots as well, which stamps their end frame and puts them on
                // cooldown too.
                abilities[i] = spec.CastEnd(f, unit, coordinator, abilities[i]);
            }
        }
    }
}
