/*
 * Keeps each team's unit lists in step with spawns and removals, and turns orders into state on
 * Formations and FormationMember. The spawn and removal callbacks raise the add and remove
 * signals, and the handlers here edit the unit list of the group whose spec the unit names. A
 * unit's index in that list decides its row and column, so edits move units in strides of one
 * column to keep rows intact. Orders set the anchor, the stance or manual flags; the slots
 * themselves follow when UpdateFormationsForTeam next lays the team out.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>Group membership of spawned and removed units, and the formation, miner and single-unit orders.</summary>
public sealed unsafe partial class FormationSystem
{
    public void OnUnitSpawned(Frame f, EntityHandle entityRef, AssetRefSlottableSpec unitSpec)
    {
        if (f.TryGet<FormationMember>(entityRef, out var member) && f.TryGet<TeamMember>(entityRef, out var teamMember))
        {
            f.Signals.AddToFormation(entityRef, teamMember, member);
        }
    }

    public void OnUnitRemoved(Frame f, EntityHandle entityRef, AssetRefSlottableSpec unitSpec)
    {
        if (f.TryGet<FormationMember>(entityRef, out var member) && f.TryGet<TeamMember>(entityRef, out var teamMember))
        {
            f.Signals.RemoveFromFormation(entityRef, teamMember, member);
        }
    }

    public void AddToFormation(Frame f, EntityHandle entityRef, TeamMember teamMember, FormationMember formationMember)
    {
        if (!f.TryGet<Formations>(teamMember.Team, out var formations))
        {
            return;
        }
        formationMember.Stance = formations.Stance;
        formationMember.WasGarrisoned = true;
        // A newcomer counts as joining, so a group made up only of newcomers does not yet push the
        // groups behind it back in the layout.
        formationMember.IsOnTheWayToJoinFormation = true;
        // Stored before the group lookup, so a unit whose spec matches no group still gets its
        // stance and flags but enters no unit list.
        f.Set(entityRef, formationMember);
        if (FindGroup(f, formations, formationMember.FormationBelongsToRef) is { } group)
        {
            f.Heap.Resolve(group.Units).Add(entityRef);
        }
    }

    public void RemoveFromFormation(Frame f, EntityHandle entityRef, TeamMember teamMember, FormationMember formationMember)
    {
        if (!f.TryGet<Formations>(teamMember.Team, out var formations)
            || FindGroup(f, formations, formationMember.FormationBelongsToRef) is not { } group)
        {
            return;
        }
        var units = f.Heap.Resolve(group.Units);
        var index = units.IndexOf(entityRef);
        if (index < 0)
        {
            return;
        }
        // A missing spec or a setting of 0 gives a stride of 0; the loop is then skipped, as it
        // could never advance, and the unit is simply removed.
        var perColumn = f.FindAsset(group.FormationGroupSpecRef)?.NumberOfUnitsInARow ?? 0;
        // The unit behind the gap in the same row steps forward, column by column.
        while (perColumn > 0 && index + perColumn < units.Count)
        {
            // With 3 per column and units A to G, removing B swaps it with E, then RemoveAt(4)
            // shifts F and G down by one, giving A E C D F G.
            units.Swap(index, index + perColumn);
            index += perColumn;
        }
        units.RemoveAt(index);
    }

    /// <summary>Moves the unit to the last column of its row; unit behaviour then asks for a new layout.</summary>
    public static void FilterEntityToBackOfFormation(Frame f, FormationGroup group, EntityHandle unit)
    {
        var units = f.Heap.Resolve(group.Units);
        var index = units.IndexOf(unit);
        if (index < 0)
        {
            return;
        }
        var perColumn = f.FindAsset(group.FormationGroupSpecRef)?.NumberOfUnitsInARow ?? 0;
        while (perColumn > 0 && index + perColumn < units.Count)
        {
            // With 3 per column and eight units, a unit at index 1 goes to 4 and then 7. Both
            // swapped units get their new Row and Col at once, while their slot positions wait for
            // the next layout.
            units.Swap(index, index + perColumn);
            FixRowCol(f, units[index], index, perColumn);
            FixRowCol(f, units[index + perColumn], index + perColumn, perColumn);
            index += perColumn;
        }
    }

    /// <summary>
    /// Returns the first group with this spec, or null. The group holds a handle to its unit list,
    /// so callers edit the stored list by resolving that handle.
    /// </summary>
    private static FormationGroup? FindGroup(Frame f, Formations formations, AssetRefFormationGroupSpec spec)
    {
        if (!f.Heap.TryResolve(formations.FormationGroups, out var groups))
        {
            return null;
        }
        foreach (var group in groups)
        {
            if (group.FormationGroupSpecRef == spec)
            {
                return group;
            }
        }
        return null;
    }

    public void CommandFormation(Frame f, EntityHandle teamEntityRef, FormationCommand formationCommand)
    {
        if (!f.TryGetPointer<Formations>(teamEntityRef, out var formations))
        {
            return;
        }
        // The position must be set before the stance, which is derived from the position's index:
        // moving Forward from index 1 to 2 turns Defend into Attack.
        formations->CurrentFormationPosition = FormationPositionProvider.DetermineFormationPosition(f, *formations, formationCommand);
        formations->Stance = FormationPositionProvider.DetermineStanceFromFormationPosition(f, *formations);
        var stance = formations->Stance;
        f.Events.OnStanceChanged(teamEntityRef);
        PullUnitsOutOfManualCommands(f, teamEntityRef);
        f.Signals.StanceChanged(teamEntityRef, stance);
        SendCommandedToGroups(f, teamEntityRef, minersOnly: false);
    }

    public void CommandFormationMiner(Frame f, EntityHandle teamEntityRef, MinerFormationCommand minerFormationCommand)
    {
        // Repeating the current miner command does nothing at all, so it raises no events and
        // leaves manual flags alone.
        if (!f.TryGetPointer<Formations>(teamEntityRef, out var formations) || formations->MinerFormationCommand == minerFormationCommand)
        {
            return;
        }
        formations->MinerFormationCommand = minerFormationCommand;
        var stance = formations->Stance;
        f.Events.OnStanceChanged(teamEntityRef);
        f.Signals.StanceChanged(teamEntityRef, stance);
        CancelAllMinerManualCommands(f, teamEntityRef, minerFormationCommand);
        SendCommandedToGroups(f, teamEntityRef, minersOnly: true);
    }

    private static void SendCommandedToGroups(Frame f, EntityHandle team, bool minersOnly)
    {
        // Re-read after the signals: a handler may have changed the team's groups.
        if (!f.TryGet<Formations>(team, out var formations) || !f.Heap.TryResolve(formations.FormationGroups, out var groups))
        {
            return;
        }
        foreach (var group in groups)
        {
            // A group whose spec cannot be found is also skipped here, because the pattern fails
            // on null.
            if (minersOnly && f.FindAsset(group.FormationGroupSpecRef) is not { UsesMinerStance: true })
            {
                continue;
            }
            foreach (var unit in f.Heap.Resolve(group.Units))
            {
                f.Events.OnUnitCommanded(unit, unit.Version);
            }
        }
    }

    public static void PullUnitsOutOfManualCommands(Frame f, EntityHandle team)
    {
        // Walks the components rather than the group lists, so team members that belong to no
        // group are reset too.
        var members = f.Filter<TeamMember, FormationMember>();
        while (members.NextUnsafe(out _, out TeamMember* teamMember, out FormationMember* member))
        {
            if (teamMember->Team == team)
            {
                ResetManual(member);
            }
        }
    }

    public static void CancelAllMinerManualCommands(Frame f, EntityHandle team, MinerFormationCommand command)
    {
        // A garrison command leaves the miners' manual orders standing; any other command clears
        // them.
        if (command == MinerFormationCommand.Garrison)
        {
            return;
        }
        var miners = f.Filter<TeamMember, FormationMember, MinerBag>();
        while (miners.NextUnsafe(out _, out TeamMember* teamMember, out FormationMember* member, out MinerBag* _))
        {
            if (teamMember->Team == team)
            {
                ResetManual(member);
            }
        }
    }

    /// <summary>
    /// Each manual command calls this before setting its own flag, so at most one of the three is
    /// set. HoldPositionX keeps its old value, which the layout reads only under IsHoldPosition.
    /// </summary>
    private static void ResetManual(FormationMember* member)
    {
        member->IsManualGarrison = false;
        member->IsManualAttack = false;
        member->IsHoldPosition = false;
    }

    public void CommandManualGarrison(Frame f, EntityHandle entityRef)
    {
        if (f.TryGetPointer<FormationMember>(entityRef, out var member) && f.Has<Controllable>(entityRef))
        {
            ResetManual(member);
            member->IsManualGarrison = true;
        }
    }

    public void CommandManualAttack(Frame f, EntityHandle entityRef)
    {
        if (f.TryGetPointer<FormationMember>(entityRef, out var member) && f.Has<Controllable>(entityRef))
        {
            ResetManual(member);
            member->IsManualAttack = true;
        }
    }

    public void CommandManualHoldPosition(Frame f, EntityHandle entityRef, Fixed holdPositionX)
    {
        // Members that always attack refuse this order, and the layout would test their
        // AlwaysAttacks flag ahead of a hold position anyway.
        if (f.TryGetPointer<FormationMember>(entityRef, out var member) && f.Has<Controllable>(entityRef) && !member->AlwaysAttacks)
        {
            ResetManual(member);
            member->IsHoldPosition = true;
            member->HoldPositionX = holdPositionX;
        }
    }
}
