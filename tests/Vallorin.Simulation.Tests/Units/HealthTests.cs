/*
 * Checks what happens to a unit when its health changes or runs out: clamping, the single death,
 * the corpse timer, release of player control, and the general who walks home instead of dying.
 * Most tests write Health.Current directly and then step the world, so that the health systems
 * react as they would after a real hit. Others call HealthSystem or raise the heal signal, and
 * need no step.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;

namespace Vallorin.Simulation.Tests.Units;

public sealed unsafe class HealthTests
{
    [Fact]
    public void HealthIsClampedAndAUnitDiesExactlyOnce()
    {
        using var world = new UnitWorld();
        var healed = world.Unit(world.Team(Side.Left), 0);
        var doomed = world.Unit(world.Team(Side.Right), 5);
        // One value above the maximum and one below zero, so a single step shows both ends of the
        // clamp.
        world.F.GetPointer<Health>(healed)->Current = 130;
        world.F.GetPointer<Health>(doomed)->Current = -7;

        world.Step();
        // Health is pushed below zero again after the death. The second step must clamp it without
        // raising another death event.
        world.F.GetPointer<Health>(doomed)->Current = -20;
        world.Step();

        Assert.Equal((Fixed)100, world.HealthOf(healed));
        Assert.Equal(Fixed.Zero, world.HealthOf(doomed));
        Assert.True(world.F.Get<Health>(doomed).IsDead);
        Assert.Equal(doomed, Assert.Single(world.Events<EventOnUnitDeath>()).EntityRef);
        // A corpse loses its Targetable and its collider in the same step as the death, so it can
        // no longer be picked as a target or block others.
        Assert.False(world.F.Has<Targetable>(doomed));
        Assert.False(world.F.Has<PhysicsCollider3D>(doomed));
        Assert.Equal(AnimationType.Death, world.F.Get<SkeletonAnimator>(doomed).Animation);
        Assert.True(world.F.Has<RemoveAfterTime>(doomed));
    }

    /// <summary>The game-over rule answers a statue's removal by killing the side's buildings through the same step.</summary>
    [Fact]
    public void AStatueKilledAgainFromItsOwnRemovalDiesOnce()
    {
        using var world = new UnitWorld(null, new KillAgainOnRemoval());
        var statue = world.Unit(world.Team(Side.Right), 5);
        world.F.GetPointer<Health>(statue)->Current = 0;

        // One step is enough, because the probe answers the removal signal from inside the death
        // handling itself.
        world.Step();

        Assert.Equal(statue, Assert.Single(world.Events<EventOnUnitDeath>()).EntityRef);
    }

    /// <summary>Kills the removed unit again, once, as the game-over rule does (it ends the match only once).</summary>
    private sealed class KillAgainOnRemoval : SystemSignalsOnly<Frame>, ISignalOnUnitRemoved
    {
        /// <summary>
        /// Allows one repeat only; without it each removal could trigger the next and the calls
        /// would not end.
        /// </summary>
        private bool _gameOver;

        public void OnUnitRemoved(Frame f, EntityHandle entityRef, AssetRefSlottableSpec unitSpec)
        {
            if (!_gameOver)
            {
                // Set before the call, since DeathUpdate may raise this same signal again before
                // it returns.
                _gameOver = true;
                HealthSystem.DeathUpdate(f, f.Get<Health>(entityRef), entityRef);
            }
        }
    }

    /// <summary>
    /// The shortest times lie on a straight line from 3 seconds at population 0 to 50 at 120: at 60
    /// it is 3 + 47 / 2 = 26.5. A wall gets a fixed 0.5 with no random part, so its two limits are
    /// equal.
    /// </summary>
    [Theory]
    // population on the field, wall, shortest and longest corpse seconds (the random whole seconds 0 to 5 on top)
    [InlineData(0, false, "3", "8")]
    [InlineData(120, false, "50", "55")]
    [InlineData(60, false, "26.5", "31.5")]
    [InlineData(0, true, "0.5", "0.5")]
    public void CorpsesLastLongerTheFullerTheField(int population, bool wall, string shortest, string longest)
    {
        using var world = new UnitWorld();
        var team = world.Team(Side.Left);
        world.F.GetPointer<Team>(team)->Population = population;
        var unit = world.Unit(team, 0);
        if (wall)
        {
            world.F.Set(unit, new Wall());
        }

        HealthSystem.SetRemoveAfterTime(world.F, unit);

        // What is left after taking off the shortest time is the random part.
        var extra = world.F.Get<RemoveAfterTime>(unit).TimeUntilRemoval - Fixed.Parse(shortest);
        Assert.InRange(extra.RawValue, 0, (Fixed.Parse(longest) - Fixed.Parse(shortest)).RawValue);
        // The random part comes in whole seconds, so its raw value must divide evenly by the raw
        // value of one.
        Assert.Equal(0, extra.RawValue % Fixed.OneRaw);
    }

    [Fact]
    public void AControlledUnitThatDiesReleasesControlAndVibrates()
    {
        using var world = new UnitWorld();
        var unit = world.Unit(world.Team(Side.Left), 0);
        world.F.Set(unit, new UserControl { Player = PlayerSlot.FromIndex(1) });
        world.F.GetPointer<Health>(unit)->Current = 0;

        world.Step();

        var selected = Assert.Single(world.Events<EventUnitSelected>());
        // A selection event without a unit is how the player is told that control has ended.
        Assert.True(selected.Unit.IsNone);
        Assert.Equal(VibrateAmount.Killed, Assert.Single(world.Events<EventVibrate>()).VibrateAmount);
        Assert.False(world.F.Has<UserControl>(unit));
    }

    /// <summary>
    /// The corpse ends up facing against the hit's direction of travel. In the second row it faces
    /// right although the shooter stands to its left, so the direction comes from the recorded hit
    /// and not from the positions. In the third row it already faces the right way and must not be
    /// turned.
    /// </summary>
    [Theory]
    [InlineData(Direction.Right, Direction.Right, Direction.Left)]
    [InlineData(Direction.Left, Direction.Left, Direction.Right)]
    [InlineData(Direction.Left, Direction.Right, Direction.Left)]
    public void AHeadshotVictimFacesTheShooter(Direction facingBefore, Direction hitTravels, Direction corpseFaces)
    {
        using var world = new UnitWorld();
        var shooter = world.Unit(world.Team(Side.Left), 0);
        var victim = world.Unit(world.Team(Side.Right), 5);
        world.F.GetPointer<Movement>(victim)->DirectionFacing = facingBefore;
        var health = world.F.GetPointer<Health>(victim);
        health->Current = 0;
        health->LastDamageParameters = new DamageParameters { IsHeadshot = true, SourceEntity = shooter, Direction = hitTravels };

        world.Step();

        Assert.Equal(corpseFaces, world.F.Get<Movement>(victim).DirectionFacing);
    }

    [Fact]
    public void AnInjuredGeneralWalksHomeAndIsRebuiltForFree()
    {
        var probe = new SignalProbe();
        using var world = new UnitWorld(null, probe);
        // Home is at -40 and the general falls at -30, so the walk is 10 units to the left.
        var team = world.Team(Side.Left, -40);
        var general = world.Unit(team, -30);
        var card = new AssetRefSlottableSpec(new AssetGuid(77));
        world.F.GetPointer<TeamMember>(general)->SlottableSpecRef = card;
        // This component is what replaces the normal death with the walk home.
        world.F.Set(general, new InjuredOnDeath { InjuredMaxWalkSpeed = 2, InjuredWalkAnimation = world.Run });
        world.F.GetPointer<Health>(general)->Current = 0;

        world.Step();
        // Checked right after the step that handles zero health: an injured general must not be
        // reported as dead.
        Assert.Empty(world.Events<EventOnUnitDeath>());
        world.Step(60);
        Assert.True(world.F.Exists(general));
        Assert.True(world.F.Get<Movement>(general).Velocity.X < Fixed.Zero);
        Assert.Equal((Fixed)2, world.F.Get<Movement>(general).MaxSpeed);

        // At a top speed of 2 the 10 units need at least 5 seconds. Together with the second
        // above, 11 seconds leave room for the start and the arrival.
        world.Step(60 * 10);

        Assert.False(world.F.Exists(general));
        var build = Assert.Single(probe.Builds);
        // The rebuild must be ordered for the general's own team and with the card he was built
        // from.
        Assert.Equal((team, card), (build.Team, build.Card));
        Assert.True(build.Parameters.IsFree && build.Parameters.IgnoreGeneralLimits);
        Assert.Equal((Fixed)10, build.Parameters.BuildTimeOverride);
    }

    /// <summary>
    /// A heal of 0 and a heal at full health change nothing and raise no event. From 95, a heal of
    /// 10 gains only 5 and stops at 100.
    /// </summary>
    [Theory]
    [InlineData(50, "0", false)]
    [InlineData(100, "10", false)]
    [InlineData(95, "10", true)]
    public void HealsRestoreUpToTheMaximumAndReportOnlyRealGains(int current, string amount, bool reported)
    {
        using var world = new UnitWorld();
        var unit = world.Unit(world.Team(Side.Left), 0);
        world.F.GetPointer<Health>(unit)->Current = current;

        // The signal is handled at once, so the health can be read without a step.
        world.F.Signals.UnitHeal(unit, Fixed.Parse(amount), EntityHandle.None);

        Assert.Equal(reported, world.Events<EventUnitHealed>().Count == 1);
        Assert.Equal(reported ? (Fixed)100 : (Fixed)current, world.HealthOf(unit));
    }

    [Fact]
    public void CorpsesAreRemovedWhenTheirTimeIsUp()
    {
        using var world = new UnitWorld();
        var unit = world.Unit(world.Team(Side.Left), 0);
        world.F.Set(unit, new RemoveAfterTime { TimeUntilRemoval = Fixed.Half });

        // Half a second is 30 ticks, so the unit is still there after 29 and gone after 31.
        world.Step(29);
        Assert.True(world.F.Exists(unit));
        world.Step(2);
        Assert.False(world.F.Exists(unit));
    }
}
