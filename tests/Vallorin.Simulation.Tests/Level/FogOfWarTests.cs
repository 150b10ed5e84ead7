/*
 * Checks how a team's vision line follows its front and how that line decides which enemy units
 * are seen. The test overwrites VisionCutoff directly in the frame, steps one tick and compares
 * the result with a front it works out itself from the unit positions. Lines that judge visibility
 * are read before the step, because a tick judges units by the line the previous tick left.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Simulation.Tests.Headless;
using Xunit;
using static Vallorin.Simulation.Tests.Headless.Scripts;

namespace Vallorin.Simulation.Tests.Level;

public sealed unsafe class FogOfWarTests
{
    [Fact]
    public void Sight_runs_ahead_of_the_front_at_once_falls_back_slowly_and_judges_units_by_the_previous_line()
    {
        using var match = new RunningMatch(OneVsOne()).StepTo(OneVsOneStartTick + 5);
        var f = match.Frame;
        var left = match.Team(Side.Left).Entity;
        var right = match.Team(Side.Right).Entity;
        var statue = LeftStatue(f);

        // Pull the left line far ahead: the front (the statue) is behind it now, so the line only creeps back.
        f.GetPointer<Team>(left)->VisionCutoff = 30;
        // Captured before the step: this is the line the statue's flag is compared with, not the
        // one the step produces.
        var rightSight = f.Get<Team>(right).VisionCutoff;
        match.StepTo(match.Tick + 1);

        var front = LeftFront(f);
        // In one tick a line that is too far ahead covers DeltaTime / 5 of the gap to front + 20,
        // about 1/300 at 60 ticks a second.
        var expected = FixedMath.Lerp(30, front + 20, Fixed.FromRaw(f.Global->DeltaTime.RawValue / 5));
        // Guards the setup: if the front reached 10, the line would no longer be ahead and the
        // slow fall would go untested.
        Assert.True(front + 20 < 30);
        Assert.Equal(expected, f.Get<Team>(left).VisionCutoff);
        Assert.Equal(f.Get<EntityTransform>(statue).Position.X > rightSight, (bool)f.Get<TeamMember>(statue).IsVisibleToOtherSide);

        // A line behind the front jumps forward in one tick.
        f.GetPointer<Team>(left)->VisionCutoff = -1000;
        match.StepTo(match.Tick + 1);
        Assert.Equal(LeftFront(f) + 20, f.Get<Team>(left).VisionCutoff);
        // A unit beyond the other side's line is seen, one behind it is not.
        var rightLine = f.Get<Team>(right).VisionCutoff;
        match.StepTo(match.Tick + 1);
        var members = f.Filter<TeamMember, EntityTransform>(ComponentSet.Create<RemoveAfterTime, Projectile>());
        while (members.Next(out _, out TeamMember member, out EntityTransform transform))
        {
            if (member.Side == Side.Left)
            {
                Assert.Equal(transform.Position.X > rightLine, (bool)member.IsVisibleToOtherSide);
            }
        }
    }

    private static EntityHandle LeftStatue(Frame f)
    {
        var statues = f.Filter<TeamMember, GameOverTriggerIfDestroyed>();
        while (statues.Next(out var entity, out TeamMember member, out _))
        {
            if (member.Side == Side.Left)
            {
                return entity;
            }
        }
        throw new InvalidOperationException("no left statue");
    }

    /// <summary>
    /// The largest X among left members, filtered with the same component set as the visibility
    /// loop. Without a left member the very low starting value is returned.
    /// </summary>
    private static Fixed LeftFront(Frame f)
    {
        var front = Fixed.FromRaw(int.MinValue);
        var members = f.Filter<TeamMember, EntityTransform>(ComponentSet.Create<RemoveAfterTime, Projectile>());
        while (members.Next(out _, out TeamMember member, out EntityTransform transform))
        {
            if (member.Side == Side.Left)
            {
                front = FixedMath.Max(front, transform.Position.X);
            }
        }
        return front;
    }
}
