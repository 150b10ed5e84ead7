using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>
/// Holds units inside the battlefield rectangle, lets units ordered to garrison walk into their own base area past
/// their side's edge, and counts each team's garrisoned units.
/// </summary>
public sealed unsafe class KeepInBoundsSystem : SystemMainThread<Frame>
{
    private static readonly Fixed GarrisonDepth = 20;

    public override void Update(Frame f)
    {
        var teams = f.Filter<Team>();
        while (teams.NextUnsafe(out _, out var team))
        {
            team->numUnitsGarrisoned = 0;
        }
        if (f.Map is not { } map)
        {
            return;
        }
        var bounds = map.Bounds;

        var units = f.Filter<Movement, FormationMember, TeamMember, Health>(ComponentSet.Create<CastleArcher, RemoveAfterTime>());
        while (units.NextUnsafe(out var entity, out _, out var formationMember, out var teamMember, out var health))
        {
            if (!f.TryGetPointer<EntityTransform>(entity, out var transform))
            {
                continue;
            }
            var side = teamMember->Side;
            var x = transform->Position.X;
            if (side == Side.Left)
            {
                formationMember->IsInGarrisonArea = x < bounds.MinX;
            }
            else if (side == Side.Right)
            {
                formationMember->IsInGarrisonArea = x > bounds.MaxX;
            }

            var mayGarrison = CanGarrison(*formationMember);
            // The formation's asset only for a unit that may count as garrisoned: most units are in the field.
            if (formationMember->IsInGarrisonArea && mayGarrison && !IsCastleArcherFormation(f, *formationMember) && !health->IsDead
                && f.TryGetPointer<Team>(teamMember->Team, out var ownTeam))
            {
                ownTeam->numUnitsGarrisoned++;
            }
            if (!mayGarrison && formationMember->WasGarrisoned && IsBackInside(side, x, bounds))
            {
                formationMember->WasGarrisoned = false;
            }

            var minX = bounds.MinX;
            var maxX = bounds.MaxX;
            if (mayGarrison || formationMember->WasGarrisoned)
            {
                if (side == Side.Left)
                {
                    minX -= GarrisonDepth;
                }
                else if (side == Side.Right)
                {
                    maxX += GarrisonDepth;
                }
            }
            transform->Position.X = FixedMath.Clamp(x, minX, maxX);
            transform->Position.Z = FixedMath.Clamp(transform->Position.Z, bounds.MinY, bounds.MaxY);
        }
    }

    private static bool IsCastleArcherFormation(Frame f, in FormationMember formationMember) =>
        f.FindAsset<FormationGroupSpec>(formationMember.FormationBelongsToRef.Id)?.IsCastleArcherFormation ?? false;

    /// <summary>Whether the unit is allowed into its base area: its stance is garrison or a player sent it there.</summary>
    public static bool CanGarrison(in FormationMember formationMember) =>
        formationMember.Stance == Stance.Garrison || formationMember.IsManualGarrison;

    private static bool IsBackInside(Side side, Fixed x, in MapBounds2D bounds) => side switch
    {
        Side.Right => x < bounds.MaxX,
        Side.Left => x > bounds.MinX,
        _ => false,
    };
}
