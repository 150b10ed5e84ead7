/*
 * Creates each team's groups and anchor positions, then on each update lays out slots if requested
 * and measures the army. The layout walks the groups in priority order and gives every member a
 * row, a column and a slot behind the front. Measuring then compares units with those slots,
 * updates their aggro and joining flags, and writes the fronts and TeamAiVariables that SideSystem
 * combines per side. Positions are multiplied by the team's direction before they are compared, so
 * one formula serves both sides. Measuring also requests the next layout, so RequiresUpdate links
 * one update to the next.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>
/// Each team's formation: the groups at initialisation, the slot layout behind the anchor, and the per-tick
/// measurement of the army that the side summaries and the computer opponent read.
/// </summary>
public sealed unsafe partial class FormationSystem : SystemMainThreadFilter<Frame, Team, TeamAi, Formations, EntityTransform>,
    ISignalAddToFormation,
    ISignalRemoveFromFormation,
    ISignalCommandFormation,
    ISignalCommandFormationMiner,
    ISignalCommandManualGarrison,
    ISignalCommandManualAttack,
    ISignalCommandManualHoldPosition,
    ISignalOnUnitRemoved,
    ISignalOnUnitSpawned
{
    /// <summary>
    /// This and the next distance form a band in which the return flag keeps its value, so a unit
    /// near one threshold does not flip back and forth.
    /// </summary>
    private static readonly Fixed PushToSlotDistance = 5;
    private static readonly Fixed BackAtSlotDistance = 1;
    /// <summary>
    /// Joining starts beyond 8 and ends below 2; between the two the flag stays as it was.
    /// </summary>
    private static readonly Fixed StartJoiningDistance = 8;
    private static readonly Fixed StopJoiningDistance = 2;
    private const long DepthMarginRaw = 13107; // ~0.20000

    public override void OnInit(Frame f)
    {
        var teams = f.Filter<Formations, EntityTransform, Team>();
        while (teams.NextUnsafe(out _, out Formations* formations, out EntityTransform* transform, out Team* team))
        {
            // The order of this list matters: the layout places earlier groups further forward.
            formations->FormationGroups = f.Heap.AllocateList<FormationGroup>();
            var groups = f.Heap.Resolve(formations->FormationGroups);
            foreach (var spec in SpecsByPriority(f))
            {
                groups.Add(new FormationGroup { Units = f.Heap.AllocateList<EntityHandle>(), FormationGroupSpecRef = spec });
            }
            formations->FormationPositions = FormationPositionProvider.BuildFormationPositions(f, *team, *transform);
            // The list holds at least three entries, so index 1 exists. It is also the index that
            // StanceOfIndex maps to Defend, which makes anchor and stance agree from the start.
            formations->CurrentFormationPosition = f.Heap.Resolve(formations->FormationPositions)[1];
            formations->Stance = Stance.Defend;
            formations->MinerFormationCommand = MinerFormationCommand.Mine;
        }
    }

    /// <summary>The configured groups, highest <c>PriorityToStandInFront</c> first; equal priorities keep their order.</summary>
    private static List<AssetRefFormationGroupSpec> SpecsByPriority(Frame f)
    {
        // Sorts a copy, so the list in the shared configuration keeps its order. The strict
        // comparison below stops at equal priorities: 1, 3, 3 becomes 3, 3, 1 with the two 3s in
        // their original order.
        var specs = new List<AssetRefFormationGroupSpec>(f.SimulationConfig.FormationGroupSpecs);
        for (var i = 1; i < specs.Count; i++)
        {
            for (var k = i; k > 0 && Priority(f, specs[k - 1]) < Priority(f, specs[k]); k--)
            {
                (specs[k - 1], specs[k]) = (specs[k], specs[k - 1]);
            }
        }
        return specs;
    }

    /// <summary>
    /// A spec that cannot be found ranks as priority 0.
    /// </summary>
    private static int Priority(Frame f, AssetRefFormationGroupSpec spec) => f.FindAsset(spec)?.PriorityToStandInFront ?? 0;

    public override void Update(Frame f, EntityHandle entity, Team* team, TeamAi* teamAi, Formations* formations, EntityTransform* entityTransform)
    {
        if (formations->RequiresUpdate)
        {
            UpdateFormationsForTeam(f, team, formations);
            // Cleared before Measure, which sets it again for each unit it measures; clearing it
            // afterwards would lose that request.
            formations->RequiresUpdate = false;
        }
        Measure(f, team, teamAi, formations, entityTransform->Position.X);
    }

    /// <summary>The army's fronts and the computer opponent's variables, from where the units stand now.</summary>
    private static void Measure(Frame f, Team* team, TeamAi* teamAi, Formations* formations, Fixed baseX)
    {
        var dir = team->DirectionInt();
        // The previous results are saved before they are overwritten, because groups standing
        // behind the front line follow the attacking front of the last measurement while the new
        // one is still being built.
        var hadAttackingUnits = (bool)formations->hasAttackingUnits;
        var previousAttackingFront = formations->mostForwardPositionAttackingUnitsOnly;
        formations->hasAttackingUnits = false;
        var variables = default(TeamAiVariables);
        // Both fronts start at the base, so units standing behind it never pull a front back.
        var front = baseX;
        var attackingFront = baseX;
        if (!f.Heap.TryResolve(formations->FormationGroups, out var groups))
        {
            // Without groups only hasAttackingUnits has been reset; the fronts and TeamAiVariables
            // keep their earlier values.
            return;
        }
        foreach (var group in groups)
        {
            var spec = f.FindAsset(group.FormationGroupSpecRef);
            if (spec is null || !f.Heap.TryResolve(group.Units, out var units))
            {
                continue;
            }
            for (var i = 0; i < units.Count; i++)
            {
                var unit = units[i];
                if (!f.TryGetPointer<EntityTransform>(unit, out var transform) || !f.TryGetPointer<FormationMember>(unit, out var member))
                {
                    continue;
                }
                // Read before the push below, so this unit's flags, front and average all use its
                // position from before the nudge.
                var x = transform->Position.X;
                if (spec.ShouldPushApartMembersOfThisFormation)
                {
                    PushApartFromRandomMembersOfThisFormation(f, spec, units, i, transform);
                }
                UpdateAggro(member, x, dir);
                UpdateIsJoiningFormation(member, x, formations);
                // Only targetable units can move the front, and only when strictly further forward
                // than the current one.
                if (f.Has<Targetable>(unit) && (team->Side is Side.Left or Side.Right) && SideSystem.IsFurtherForward(team->Side, x, front))
                {
                    front = x;
                    if (!spec.ShouldFormationStandBehindFrontLines && !spec.UsesMinerStance)
                    {
                        attackingFront = x;
                    }
                }
                if (spec.ShouldFormationStandBehindFrontLines && hadAttackingUnits)
                {
                    // Runs after the layout, so it can move the target position that the layout
                    // has just set.
                    UpdateFormationToStandBehindFrontLines(dir, spec, previousAttackingFront, member);
                }
                if (!spec.UsesMinerStance)
                {
                    // A unit without TeamMember adds no strength but still counts as a military
                    // unit.
                    var population = f.TryGet<TeamMember>(unit, out var teamMember) ? teamMember.Population : 0;
                    variables.MilitaryStrength += population;
                    variables.NumMilitaryUnits++;
                    var n = variables.NumMilitaryUnits;
                    // Running mean on raw values: positions 10 and 20 give 10, then (10 * 1 + 20)
                    // / 2 = 15. The count is raised first, so n is at least 1.
                    variables.AverageMilitaryPosition = Fixed.FromRaw((variables.AverageMilitaryPosition.RawValue * (n - 1) + x.RawValue) / n);
                    if (f.Has<RecentlyTookDamage>(unit))
                    {
                        variables.IsBeingAttacked = true;
                    }
                }
            }
        }
        if (variables.NumMilitaryUnits == 0)
        {
            // An empty army is reported at its base; the default of 0 would pull the side's
            // average toward the middle of the field.
            variables.AverageMilitaryPosition = baseX;
        }
        teamAi->TeamAiVariables = variables;
        formations->mostForwardPosition = front;
        formations->mostForwardPositionAttackingUnitsOnly = attackingFront;
        // True only when the attacking front lies strictly beyond the base in the team's
        // direction.
        formations->hasAttackingUnits = attackingFront * dir > baseX * dir;
    }

    /// <summary>A unit far ahead of its slot walks back before it fights again; once near its slot it may fight.</summary>
    public static void UpdateAggro(FormationMember* member, Fixed x, int dir)
    {
        // With slot 10 and dir 1 the flag is set above 15 and cleared below 11; with dir -1 it is
        // set below 5 and cleared above 9. Between the thresholds it keeps its value.
        var slotX = member->FormationPosition.X;
        if (!member->ShouldReturnToDefensivePositionBeforeAttacking && x * dir > (slotX + PushToSlotDistance * dir) * dir)
        {
            member->ShouldReturnToDefensivePositionBeforeAttacking = true;
        }
        if (member->ShouldReturnToDefensivePositionBeforeAttacking && x * dir < (slotX + BackAtSlotDistance * dir) * dir)
        {
            member->ShouldReturnToDefensivePositionBeforeAttacking = false;
        }
    }

    /// <summary>
    /// Distance is measured along X only and in either direction, so a unit too far ahead of its
    /// slot counts as joining as well.
    /// </summary>
    public static void UpdateIsJoiningFormation(FormationMember* member, Fixed x, Formations* formations)
    {
        var distance = FixedMath.Abs(member->FormationPosition.X - x);
        if (distance > StartJoiningDistance && !member->IsOnTheWayToJoinFormation)
        {
            member->IsOnTheWayToJoinFormation = true;
        }
        else if (member->IsOnTheWayToJoinFormation && distance < StopJoiningDistance)
        {
            member->IsOnTheWayToJoinFormation = false;
        }
        // Set whether or not the flag changed, so a team with at least one measured unit is laid
        // out again on its next update.
        formations->RequiresUpdate = true;
    }

    /// <summary>
    /// Pulls the target back when the slot lies ahead of the allowed limit. With front 30, distance
    /// 5, slot 28, gap 2, column 1 and dir 1, the limit is 25 and Position.X becomes 23.
    /// FormationPosition keeps the slot, so the aggro and joining checks still measure against the
    /// layout.
    /// </summary>
    public static void UpdateFormationToStandBehindFrontLines(int dir, FormationGroupSpec spec, Fixed frontLine, FormationMember* member)
    {
        var limit = frontLine - spec.DistanceBackFromFrontLines * dir;
        if (limit * dir < member->FormationPosition.X * dir)
        {
            member->Position.X = limit - spec.GapBetweenColumns * member->Col * dir;
        }
    }

    /// <summary>Nudges unit <paramref name="i"/> away from one randomly drawn member of its group when they overlap.</summary>
    public static void PushApartFromRandomMembersOfThisFormation(Frame f, FormationGroupSpec spec, HeapListRef<EntityHandle> units, int i, EntityTransform* transform)
    {
        // The layout calls this without checking the spec, so the test belongs here. An empty list
        // would leave nothing to draw from.
        if (!spec.ShouldPushApartMembersOfThisFormation || units.Count == 0)
        {
            return;
        }
        // Each call draws once, even if the unit draws itself. Changing how often or in what order
        // this runs shifts the later results of the frame's generator.
        var j = f.RNG->Next(0, units.Count);
        if (j == i || !f.TryGet<EntityTransform>(units[j], out var other))
        {
            return;
        }
        var delta = other.Position - transform->Position;
        var square = delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z;
        // Most draws are far enough apart: the root is taken only for a push.
        if (FixedMath.CompareRoot(square, spec.MinPushPartDistance) >= 0)
        {
            return;
        }
        var length = FixedMath.Sqrt(square);
        // Units at exactly the same position have no direction to be pushed in, and dividing by
        // the length would fail.
        if (length == Fixed.Zero)
        {
            return;
        }
        // The delta points toward the other unit, so the negative force moves this one away. A
        // delta of (3, 0, 4) has length 5, and a force of 0.5 moves it by (-0.3, 0, -0.4). The
        // other unit stays where it is.
        var force = -spec.pushApartForce;
        transform->Position = new FixedVector3(
            transform->Position.X + force * (delta.X / length),
            transform->Position.Y + force * (delta.Y / length),
            transform->Position.Z + force * (delta.Z / length));
    }

    /// <summary>Lays every group out in columns behind the front, each group behind the one before it.</summary>
    public static void UpdateFormationsForTeam(Frame f, Team* team, Formations* formations)
    {
        if (!f.Heap.TryResolve(formations->FormationPositions, out var positions) || !f.Heap.TryResolve(formations->FormationGroups, out var groups))
        {
            return;
        }
        var dir = team->DirectionInt();
        // This front is shared by the groups and moves back as they are placed; miner groups take
        // theirs from the miner command instead.
        var front = GetFrontOfFormation(f, *team, *formations);
        var config = f.SimulationConfig;
        foreach (var group in groups)
        {
            var spec = f.FindAsset(group.FormationGroupSpecRef);
            if (spec is null || !f.Heap.TryResolve(group.Units, out var units))
            {
                continue;
            }
            var stance = spec.UsesMinerStance ? MinerStanceFromMinerCommand(formations->MinerFormationCommand, formations->Stance) : formations->Stance;
            var groupFront = spec.UsesMinerStance ? GetFrontOfFormationMiner(f, *formations) : front;
            var perColumn = spec.NumberOfUnitsInARow;
            var count = units.Count;
            var arrived = false;
            for (var i = 0; i < count; i++)
            {
                var unit = units[i];
                if (!f.TryGetPointer<FormationMember>(unit, out var member))
                {
                    continue;
                }
                SetRowCol(member, i, perColumn);
                // The number of units in this member's column, which is smaller in a last, partly
                // filled one: seven units at 3 per column give 3, 3 and 1. The row spacing depends
                // on it.
                var inColumn = perColumn <= 0 ? count : count - member->Col * perColumn < perColumn ? count - member->Col * perColumn : perColumn;
                var joining = (bool)member->IsOnTheWayToJoinFormation;
                Fixed baseX;
                // The order of these tests is the precedence: always attacking, hold position,
                // manual garrison, manual attack, then the group's front.
                if (spec.AlwaysAttacks || member->AlwaysAttacks)
                {
                    baseX = positions[positions.Count - 1].Position;
                }
                else if (member->IsHoldPosition)
                {
                    baseX = member->HoldPositionX;
                }
                else
                {
                    baseX = groupFront;
                    if (member->IsManualGarrison)
                    {
                        baseX = positions[0].Position;
                    }
                    else if (member->IsManualAttack)
                    {
                        baseX = positions[positions.Count - 1].Position;
                    }
                }
                // Overrides every choice above, including hold position and constant attack. It
                // tests the team's stance, not the stance a miner group derives from its own
                // command.
                if (!spec.CanGarrison && formations->Stance == Stance.Garrison)
                {
                    baseX = positions[1].Position;
                }
                // Even the first column stands one gap behind the base line: with base 20, gap 2
                // and dir 1, column 0 is at 18 and column 1 at 16.
                var slot = new FixedVector2(
                    baseX - spec.GapBetweenColumns * (member->Col + 1) * dir,
                    GetFormationYFromRow(member->Row, inColumn, config.BattlefieldDepth));
                member->FormationPosition = slot;
                // Position starts equal to the slot on each layout, which undoes any earlier shift
                // behind the front line.
                member->Position = slot;
                var hasTransform = f.TryGetPointer<EntityTransform>(unit, out var transform);
                // Without a transform the unit is treated as standing in its slot, which clears
                // its return flag.
                UpdateAggro(member, hasTransform ? transform->Position.X : slot.X, dir);
                member->Stance = stance;
                // Once true, this stays true through later layouts.
                member->WasGarrisoned = member->WasGarrisoned || stance == Stance.Garrison || member->IsManualGarrison;
                if (hasTransform)
                {
                    PushApartFromRandomMembersOfThisFormation(f, spec, units, i, transform);
                }
                if (!joining)
                {
                    // One member that is not joining is enough for the group to claim its space.
                    arrived = true;
                }
            }
            var movesNextGroupBack = !spec.UsesMinerStance
                || formations->MinerFormationCommand is MinerFormationCommand.JoinArmy or MinerFormationCommand.Attack;
            if (arrived && !spec.AlwaysAttacks && movesNextGroupBack)
            {
                // Rounds up, so seven units at 3 per column take (7 + 2) / 3 = 3 columns, and with
                // gap 2 the next group's front moves back by 6.
                var columns = perColumn <= 0 ? 1 : (count + perColumn - 1) / perColumn;
                front -= spec.GapBetweenColumns * columns * dir;
            }
        }
    }

    /// <summary>The depth of a row: rows spread evenly over the battlefield's depth, a little off its centre line.</summary>
    public static Fixed GetFormationYFromRow(int row, int unitsInColumn, Fixed depth)
    {
        // The 32-bit shift keeps the quotient in fixed-point form. With 3 units and depth 10, rows
        // 0, 1 and 2 get the shares 1/5, 2/5 and 3/5 and land near -2.8, -0.8 and 1.2. The added 2
        // keeps the divisor above zero even for an empty column.
        var q = ((long)(row + 1) << 32) / ((long)(unitsInColumn + 2) << Fixed.FractionBits);
        return Fixed.FromRaw(((q * depth.RawValue) >> Fixed.FractionBits) - depth.RawValue / 2 + DepthMarginRaw);
    }

    /// <summary>
    /// Commands without a stance of their own, such as JoinArmy, take the team's, just as
    /// GetFrontOfFormationMiner falls back to the team's anchor.
    /// </summary>
    public static Stance MinerStanceFromMinerCommand(MinerFormationCommand command, Stance stance) => command switch
    {
        MinerFormationCommand.Garrison => Stance.Garrison,
        MinerFormationCommand.Mine => Stance.Defend,
        MinerFormationCommand.Attack => Stance.Attack,
        _ => stance,
    };

    /// <summary>The anchor, with a side's second team a little further forward.</summary>
    public static Fixed GetFrontOfFormation(Frame f, Team team, Formations formations)
        => formations.CurrentFormationPosition.Position + team.Index * f.SimulationConfig.TeamIndexFormationOffset * team.DirectionInt();

    /// <summary>
    /// Relies on the order of the position list: index 0 to garrison, 1 to mine, the last to
    /// attack. No team index offset is added here, unlike in GetFrontOfFormation.
    /// </summary>
    public static Fixed GetFrontOfFormationMiner(Frame f, Formations formations)
    {
        var positions = f.Heap.Resolve(formations.FormationPositions);
        return formations.MinerFormationCommand switch
        {
            MinerFormationCommand.Garrison => positions[0].Position,
            MinerFormationCommand.Mine => positions[1].Position,
            MinerFormationCommand.Attack => positions[positions.Count - 1].Position,
            _ => formations.CurrentFormationPosition.Position,
        };
    }

    /// <summary>
    /// Index 7 with 3 per column gives column 2, row 1. A setting of 0 or less puts all units in
    /// one column and avoids dividing by zero.
    /// </summary>
    private static void SetRowCol(FormationMember* member, int index, int perColumn)
    {
        member->Col = perColumn <= 0 ? 0 : index / perColumn;
        member->Row = perColumn <= 0 ? index : index % perColumn;
    }

    /// <summary>
    /// Refreshes only the place in the grid; a unit without FormationMember is left alone.
    /// </summary>
    public static void FixRowCol(Frame f, EntityHandle unit, int index, int perColumn)
    {
        if (f.TryGetPointer<FormationMember>(unit, out var member))
        {
            SetRowCol(member, index, perColumn);
        }
    }
}
