using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>Whether <paramref name="candidate"/> may be chosen by <paramref name="unit"/>; supplied by callers of <see cref="FindTargetAiSystem.FindBestTarget"/>.</summary>
public delegate bool TargetRule(Frame f, EntityHandle unit, EntityHandle candidate, in TeamMember unitMember, in TeamMember candidateMember, in AiTargeter targeter);

/// <summary>The value of <paramref name="candidate"/> for <paramref name="unit"/>, smaller is better.</summary>
public delegate Fixed TargetValue(Frame f, EntityHandle unit, in EntityTransform unitTransform, in EntityTransform candidateTransform, EntityHandle candidate);

/// <summary>
/// Keeps each fighting unit's current target, re-evaluated every two or three ticks by random sampling of the enemy
/// teams (depth weighs twice), always against enemy walls; and gives the catch-up speed to units chasing a
/// player-controlled enemy.
/// </summary>
public sealed unsafe class FindTargetAiSystem : SystemMainThreadFilter<Frame, AiTargeter, EntityTransform, TeamMember>
{
    /// <summary>Value of "no candidate yet": squared distances of 32768 or more never win.</summary>
    public static readonly Fixed NoTargetValue = Fixed.FromRaw(int.MaxValue); // ~32768 (just under)

    private static readonly Fixed EngagedTargetAdvantage = Fixed.FromRaw(49152); // 0.75

    public override void Update(Frame f, EntityHandle entity, AiTargeter* aiTargeter, EntityTransform* entityTransform, TeamMember* teamMember)
    {
        if (f.FlyingUnitsComponentSet.IsEmpty)
        {
            f.FlyingUnitsComponentSet = ComponentSet.Create<Flying>();
        }
        if (ShouldUpdateTarget(f, *aiTargeter))
        {
            var target = ImproveTargetIncremental(f, entity, *aiTargeter, *entityTransform, *teamMember);
            if (!target.IsNone && target != aiTargeter->CurrentTarget)
            {
                aiTargeter->TimeOnCurrentTarget = Fixed.Zero;
            }
            aiTargeter->CurrentTarget = target;
            aiTargeter->NextUpdateFrame = f.Number + f.RNG->Next(2, 4);
        }
        aiTargeter->TimeOnCurrentTarget += f.DeltaTime;
        UpdateCatchup(f, entity, *aiTargeter, *entityTransform);
    }

    public static bool ShouldUpdateTarget(Frame f, in AiTargeter targeter) =>
        targeter.CurrentTarget.IsNone || targeter.NextUpdateFrame < f.Number || !f.Has<Targetable>(targeter.CurrentTarget);

    /// <summary>The current target unless a random sample of each enemy team, or an enemy wall, is nearer.</summary>
    public static EntityHandle ImproveTargetIncremental(Frame f, EntityHandle unit, in AiTargeter targeter, in EntityTransform transform,
        in TeamMember teamMember)
    {
        var best = EntityHandle.None;
        var bestValue = NoTargetValue;
        var current = targeter.CurrentTarget;
        // What the search needs of the unit itself, looked up once instead of for every candidate.
        var ignoresFlyers = IgnoresFlyers(f, unit);
        var unitZ = SeekerZ(f, unit, transform, targeter);
        if (!current.IsNone && TryValue(f, current, ignoresFlyers, onlyBuildings: false, unitZ, transform, teamMember, targeter, out var currentValue))
        {
            best = current;
            bestValue = currentValue;
            if (targeter.IsAttackingTarget)
            {
                bestValue *= EngagedTargetAdvantage;
            }
        }

        var onlyBuildings = f.Has<OnlyTargetStatue>(unit);
        var teams = f.Filter<Team>();
        while (teams.NextUnsafe(out _, out var team))
        {
            if (team->Side == teamMember.Side || !f.Heap.TryResolve(team->AllUnits, out var units) || units.Count == 0)
            {
                continue;
            }
            var count = units.Count;
            for (var draws = 0; draws < count && (draws == 0 || best.IsNone); draws++)
            {
                var candidate = units[f.RNG->Next(0, count)];
                if (TryValue(f, candidate, ignoresFlyers, onlyBuildings, unitZ, transform, teamMember, targeter, out var value)
                    && value < bestValue)
                {
                    best = candidate;
                    bestValue = value;
                }
            }
        }

        // Most battles have no wall standing, and then the walk is not even set up.
        if (f.ComponentCount<Wall>() == 0)
        {
            return best;
        }
        var walls = f.Filter<Wall, EntityTransform, TeamMember, Targetable>();
        while (walls.Next(out var wall, out Wall _, out EntityTransform wallTransform, out TeamMember wallMember, out Targetable _))
        {
            if (wallMember.Side == teamMember.Side)
            {
                continue;
            }
            var value = SqrDistanceTo(f, unitZ, wallTransform, transform, wall, targeter);
            if (value < bestValue)
            {
                best = wall;
                bestValue = value;
            }
        }
        return best;
    }

    /// <summary>
    /// Whether <paramref name="candidate"/> has a team and a place and is a valid target (a building, when
    /// <paramref name="onlyBuildings"/>), and then its value: what <see cref="IsValidTarget(Frame, EntityHandle, EntityHandle, in TeamMember, in TeamMember, in AiTargeter)"/>
    /// and <see cref="SqrDistanceTo(Frame, EntityHandle, in EntityTransform, in EntityTransform, EntityHandle, in AiTargeter)"/>
    /// answer, with the components it has read once for both instead of once for each question.
    /// </summary>
    private static bool TryValue(Frame f, EntityHandle candidate, bool ignoresFlyers, bool onlyBuildings, Fixed unitZ, in EntityTransform unitTransform,
        in TeamMember unitMember, in AiTargeter targeter, out Fixed value)
    {
        value = default;
        var components = f.GetComponentSet(candidate);
        if (!components.IsSet<Targetable>() || (ignoresFlyers && components.IsSet<Flying>()) || (onlyBuildings && !components.IsSet<Building>())
            || !f.TryGet<TeamMember>(candidate, out var member) || !f.TryGet<EntityTransform>(candidate, out var candidateTransform))
        {
            return false;
        }
        FormationMember* formation = null;
        if (components.IsSet<FormationMember>() && f.TryGetPointer(candidate, out formation) && formation->IsInGarrisonArea)
        {
            return false;
        }
        if (targeter.ShouldTargetFriendlies ? member.Side != unitMember.Side : member.Side == unitMember.Side)
        {
            return false;
        }
        var candidateZ = candidateTransform.Position.Z;
        if (!targeter.IsAttackingTarget && formation != null && !components.IsSet<UserControl>())
        {
            candidateZ = formation->FormationPosition.Y;
        }
        var dx = candidateTransform.Position.X - unitTransform.Position.X;
        var dz = components.IsSet<Wall>() ? Fixed.Zero : 2 * (candidateZ - unitZ);
        value = dx * dx + dz * dz;
        return true;
    }

    /// <summary>A targetable, ungarrisoned entity of the right side that the unit's attack can reach (flyers need a flyer-capable melee).</summary>
    public static bool IsValidTarget(Frame f, EntityHandle unit, EntityHandle candidate, in TeamMember unitMember, in TeamMember candidateMember,
        in AiTargeter targeter) =>
        IsValidTarget(f, candidate, IgnoresFlyers(f, unit), unitMember, candidateMember, targeter);

    private static bool IsValidTarget(Frame f, EntityHandle candidate, bool ignoresFlyers, in TeamMember unitMember, in TeamMember candidateMember,
        in AiTargeter targeter)
    {
        if (!f.Has<Targetable>(candidate))
        {
            return false;
        }
        if (f.TryGetPointer<FormationMember>(candidate, out var formationMember) && formationMember->IsInGarrisonArea)
        {
            return false;
        }
        if (ignoresFlyers && f.Has<Flying>(candidate))
        {
            return false;
        }
        return targeter.ShouldTargetFriendlies ? candidateMember.Side == unitMember.Side : candidateMember.Side != unitMember.Side;
    }

    // A melee unit that cannot strike flyers passes over them.
    private static bool IgnoresFlyers(Frame f, EntityHandle unit) =>
        f.TryGetPointer<MeleeAttack>(unit, out var meleeAttack) && !meleeAttack->CanAttackFlying;

    /// <summary>
    /// dx² + (2 dz)², the depth of units not yet engaging taken from their formation slots, no depth term for walls:
    /// units prefer enemies in their own lane.
    /// </summary>
    public static Fixed SqrDistanceTo(Frame f, EntityHandle unit, in EntityTransform candidateTransform, in EntityTransform unitTransform,
        EntityHandle candidate, in AiTargeter targeter) =>
        SqrDistanceTo(f, SeekerZ(f, unit, unitTransform, targeter), candidateTransform, unitTransform, candidate, targeter);

    // The unit's own depth in that distance: its slot's while it is not engaging.
    private static Fixed SeekerZ(Frame f, EntityHandle unit, in EntityTransform unitTransform, in AiTargeter targeter) =>
        !targeter.IsAttackingTarget && f.TryGetPointer<FormationMember>(unit, out var unitFormation)
            ? unitFormation->FormationPosition.Y
            : unitTransform.Position.Z;

    private static Fixed SqrDistanceTo(Frame f, Fixed unitZ, in EntityTransform candidateTransform, in EntityTransform unitTransform,
        EntityHandle candidate, in AiTargeter targeter)
    {
        var candidateZ = candidateTransform.Position.Z;
        if (!targeter.IsAttackingTarget && f.TryGetPointer<FormationMember>(candidate, out var candidateFormation) && !f.Has<UserControl>(candidate))
        {
            candidateZ = candidateFormation->FormationPosition.Y;
        }
        var dx = candidateTransform.Position.X - unitTransform.Position.X;
        var dz = f.Has<Wall>(candidate) ? Fixed.Zero : 2 * (candidateZ - unitZ);
        return dx * dx + dz * dz;
    }

    /// <summary>Sets the catch-up speed while the unit engages a player-controlled target it has followed long enough and is close to.</summary>
    public static void UpdateCatchup(Frame f, EntityHandle unit, in AiTargeter targeter, in EntityTransform transform)
    {
        if (!f.TryGetPointer<Movement>(unit, out var movement))
        {
            return;
        }
        var catchingUp = false;
        if (!NotBeenOnTargetForEnoughTime(f, targeter) && targeter.IsAttackingTarget
            && f.TryGet<EntityTransform>(targeter.CurrentTarget, out var targetTransform))
        {
            var difference = targetTransform.Position - transform.Position;
            if (f.TryGet<RangedAttack>(unit, out var rangedAttack) && FixedMath.Abs(difference.X) < rangedAttack.Range)
            {
                difference.X = Fixed.Zero;
            }
            var config = f.SimulationConfig;
            var threshold = movement->IsCatchingUpToEnemy ? config.MinDistanceToEndTriggerCatchup : config.MinDistanceToStartTriggerCatchup;
            catchingUp = FixedMath.CompareRoot(difference.SqrMagnitude, threshold) < 0;
        }
        movement->IsCatchingUpToEnemy = catchingUp;
    }

    /// <summary>False only once the unit has followed a targetable, player-controlled target for the configured time.</summary>
    public static bool NotBeenOnTargetForEnoughTime(Frame f, in AiTargeter targeter) =>
        targeter.TimeOnCurrentTarget < f.SimulationConfig.MinTimeOnTargetToTriggerCatchup
        || targeter.CurrentTarget.IsNone
        || !f.Has<Targetable>(targeter.CurrentTarget)
        || !f.Has<UserControl>(targeter.CurrentTarget);

    /// <summary>
    /// The exhaustive search of abilities: every targetable team entity without the excluded components, in entity
    /// order; the first with the strictly smallest value among those the rule accepts, or none.
    /// </summary>
    public static EntityHandle FindBestTarget(Frame f, EntityHandle unit, in EntityTransform transform, in AiTargeter targeter,
        in TeamMember teamMember, ComponentSet without, TargetRule isAppropriate, TargetValue value)
    {
        var best = EntityHandle.None;
        var bestValue = Fixed.MaxValue;
        var filter = f.Filter<EntityTransform, TeamMember, Targetable>(without);
        while (filter.Next(out var candidate, out EntityTransform candidateTransform, out TeamMember candidateMember, out Targetable _))
        {
            if (!isAppropriate(f, unit, candidate, teamMember, candidateMember, targeter))
            {
                continue;
            }
            var candidateValue = value(f, unit, transform, candidateTransform, candidate);
            if (best.IsNone || candidateValue < bestValue)
            {
                best = candidate;
                bestValue = candidateValue;
            }
        }
        return best;
    }
}
