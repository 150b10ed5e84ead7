/*
 * Each tick reads the sight limits stored on the teams, uses them to mark units, finds each side's
 * foremost unit or captured point, and stores new limits for the next tick. Left looks toward
 * higher X and right toward lower X, so each comparison for one side is mirrored for the other.
 * Sight advances at once but falls back gradually.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>Moves each side's line of sight with its front and marks every unit as seen or not by the other side.</summary>
public sealed unsafe class FogOfWarSystem : SystemMainThread<Frame>
{
    /// <summary>How far beyond its front a side sees.</summary>
    private static readonly Fixed SightAhead = 20;

    public override void Update(Frame f)
    {
        if (!f.Global->HasGameStarted)
        {
            return;
        }
        // These extremes mean a side without a team sees nothing. If a side has several teams, the
        // last one visited supplies the limit.
        var leftSight = Fixed.FromRaw(int.MinValue); // -32768
        var rightSight = Fixed.FromRaw(int.MaxValue); // ~32768 (just under)
        var teams = f.Filter<Team>();
        while (teams.NextUnsafe(out _, out Team* team))
        {
            if (team->Side == Side.Left)
            {
                leftSight = team->VisionCutoff;
            }
            else if (team->Side == Side.Right)
            {
                rightSight = team->VisionCutoff;
            }
        }

        // Starting at the far ends lets the first unit or point replace the value; a side with
        // neither has its sight drift back toward its own end.
        var leftFront = Fixed.FromRaw(int.MinValue); // -32768
        var rightFront = Fixed.FromRaw(int.MaxValue); // ~32768 (just under)
        var units = f.Filter<TeamMember, EntityTransform>(ComponentSet.Create<RemoveAfterTime, Projectile>());
        while (units.NextUnsafe(out _, out TeamMember* member, out EntityTransform* transform))
        {
            var x = transform->Position.X;
            if (member->Side == Side.Left)
            {
                // Compares with the limit from the previous tick. With rightSight at 30, a left
                // unit at 31 is visible and one at 30 is not.
                member->IsVisibleToOtherSide = x > rightSight;
                leftFront = FixedMath.Max(leftFront, x);
            }
            else if (member->Side == Side.Right)
            {
                member->IsVisibleToOtherSide = x < leftSight;
                rightFront = FixedMath.Min(rightFront, x);
            }
        }

        var points = f.Filter<CapturePoint, EntityTransform>();
        while (points.NextUnsafe(out _, out CapturePoint* point, out EntityTransform* transform))
        {
            // A held point counts toward the front just like a unit standing there; an uncaptured
            // one counts for nobody.
            if (!point->IsCaptured)
            {
                continue;
            }
            if (point->SideThatIsHolding == Side.Left)
            {
                leftFront = FixedMath.Max(leftFront, transform->Position.X);
            }
            else if (point->SideThatIsHolding == Side.Right)
            {
                rightFront = FixedMath.Min(rightFront, transform->Position.X);
            }
        }

        // A fifth of the delta time is the share of the way sight retreats per tick. With a delta
        // of 0.1 the share is about 0.02, so a limit of 50 with a target of 20 moves to about
        // 49.4; a delta of 0 holds it still.
        var fallBack = Fixed.FromRaw(f.Global->DeltaTime.RawValue / 5);
        var newLeft = leftFront + SightAhead;
        if (newLeft < leftSight)
        {
            newLeft = FixedMath.Lerp(leftSight, newLeft, fallBack);
        }
        var newRight = rightFront - SightAhead;
        if (newRight > rightSight)
        {
            newRight = FixedMath.Lerp(rightSight, newRight, fallBack);
        }

        // The first loop ran its filter to the end, so a new one is needed to visit the teams
        // again.
        teams = f.Filter<Team>();
        while (teams.NextUnsafe(out _, out Team* team))
        {
            if (team->Side == Side.Left)
            {
                team->VisionCutoff = newLeft;
            }
            else if (team->Side == Side.Right)
            {
                team->VisionCutoff = newRight;
            }
        }
    }
}
