/*
 * Tests the healer's choice of patient, its decision to cast and the moment the heal lands. Healer
 * creates a left-team unit at x 0 with reach 3, and Ally adds comrades with chosen hit points. One
 * test queries the target search directly; the others step the world so that the casting AI starts
 * the heal by itself.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Tests.Abilities;

public sealed unsafe class HealTests
{
    [Fact]
    public void TheMostWoundedAllyInReachByHitPointsLeftIsChosen()
    {
        using var world = new AbilityWorld();
        var (healer, spec) = Healer(world, "hit");
        // This ally has the lower share of health, 40 of 200 or 20 %, yet the one with 30 of 100
        // wins because absolute hit points decide. The ally with 5 lies beyond reach 3, and the
        // enemy with 1 is on the wrong team.
        Ally(world, 1, 40, 200);
        var heavy = Ally(world, 2, 30, 100);
        Ally(world, 9, 5, 100);
        var enemy = world.World.Unit(world.Right, 1);
        world.F.GetPointer<Health>(enemy)->Current = 1;

        Assert.Equal(heavy, spec.FindBestHealTarget(world.F, healer));
    }

    [Fact]
    public void NobodyHurtInReachMeansNoCastAndBuildingsAreNeverPatients()
    {
        using var world = new AbilityWorld();
        var (healer, _) = Healer(world, "hit");
        Ally(world, 1, 100, 100);
        var wall = world.World.Wall(world.Left, 2);
        world.F.GetPointer<Health>(wall)->Current = 10;

        world.World.Step();

        Assert.False(world.Ability(healer).IsActivated);
    }

    /// <summary>The heal lands at the "hit" event on whoever is hurt then; a "Hit" event never heals.</summary>
    [Theory]
    [InlineData("hit", 1)]
    [InlineData("Hit", 0)]
    public void TheHitEventHealsAndCures(string eventName, int expectedHeals)
    {
        using var world = new AbilityWorld();
        var (healer, _) = Healer(world, eventName);
        var patient = Ally(world, 1, 30, 100);
        var heals = 0;
        // The AI casts within this step. Asserting the cast in both cases ensures that zero heals
        // result from the event's name and not from a missing cast.
        world.World.Step();
        Assert.True(world.Ability(healer).IsActivated);

        // Forty ticks outlast the half-second animation, whose event lies at about 0.2 s, yet stay
        // far inside the 5 s cooldown, so a second cast cannot add to the count.
        for (var i = 0; i < 40; i++)
        {
            var before = world.HealthOf(patient);
            world.World.Step();
            if (world.HealthOf(patient) > before)
            {
                heals++;
            }
        }

        Assert.Equal(expectedHeals, heals);
    }

    private static (EntityHandle Unit, ThulwenHealSpec Spec) Healer(AbilityWorld world, string eventName)
    {
        var spec = world.Add(new ThulwenHealSpec
        {
            HealAmount = 25, Range = 3, CooldownSeconds = 5,
            Animations = [world.World.Animation(Fixed.Half, (Fixed.FromRaw(13107), eventName))],
        });
        var unit = world.Unit(world.Left, 0, spec);
        world.F.Set(unit, new AiTargeter());
        return (unit, spec);
    }

    private static EntityHandle Ally(AbilityWorld world, int x, int current, int max)
    {
        var unit = world.World.Unit(world.Left, x);
        world.F.Set(unit, new Health { Current = current, Max = max });
        return unit;
    }
}
