/*
 * Checks the three ways a unit regains health here: a passive heal on a clock, a garrison heal on
 * fixed frames, and a heal over time that runs out. Each test builds its own EffectWorld, sets
 * components directly on a unit, wounds it, steps the world and reads back health, components or
 * events. Timing is the main subject, so the tick counts are exact and one step more or less
 * changes the result.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Tests.Effects;

public sealed unsafe class HealingTests
{
    /// <summary>
    /// A heal of 10 is capped by the whole points missing: at 95.5 there are 4.5 missing, so 4 are
    /// restored and health ends at 99.5, not 100. At 50 the full 10 fits.
    /// </summary>
    [Theory]
    [InlineData("96", 100)]
    [InlineData("95.5", "99.5")]
    [InlineData("50", 60)]
    public void APassiveHealRestoresWholePointsUpToWhatIsMissing(string current, object expected)
    {
        using var world = new EffectWorld();
        var unit = world.Unit(world.RightTeam, 0);
        world.F.Set(unit, new PassiveHeal { PassiveHealSpecRef = world.World.Add(new PassiveHealSpec { SecondsBetweenHeals = 1, HealAmount = 10 }) });
        world.Wound(unit, Fixed.Parse(current));

        world.Step(world.TicksFor(1) + 1);

        Assert.Equal(Fixed.Parse(expected.ToString()!), world.HealthOf(unit));
    }

    [Fact]
    public void ThePassiveHealClockStandsStillAtFullHealth()
    {
        using var world = new EffectWorld();
        var unit = world.Unit(world.RightTeam, 0);
        world.F.Set(unit, new PassiveHeal { PassiveHealSpecRef = world.World.Add(new PassiveHealSpec { SecondsBetweenHeals = 2, HealAmount = 1 }) });
        world.Wound(unit, 50);
        // 1.5 seconds is short of the 2 second interval, so the clock is caught partway and any
        // later movement would show.
        world.Step(world.TicksFor(Fixed.Parse("1.5")));
        var clock = world.F.Get<PassiveHeal>(unit).SecondsLastHeal;

        world.Wound(unit, 100);
        world.Step(100);

        Assert.Equal(clock, world.F.Get<PassiveHeal>(unit).SecondsLastHeal);
    }

    /// <summary>
    /// A heal needs a frame number divisible by the frequency, so 240 passes for 120 and 241 does
    /// not; a frequency of 0 turns healing off. A healed unit goes from 50 to 70 and loses its
    /// poison.
    /// </summary>
    [Theory]
    // frequency, frame, in area, garrisoned, wounded, healed
    [InlineData(120, 240, true, true, true, true)]
    [InlineData(120, 241, true, true, true, false)]
    [InlineData(120, 240, true, false, true, false)]
    [InlineData(120, 240, true, true, false, false)]
    [InlineData(120, 240, false, true, true, false)]
    [InlineData(0, 240, true, true, true, false)]
    public void TheGarrisonHealsAndCuresWoundedGarrisonedUnitsOnItsFrames(int frequency, int frame, bool inArea, bool garrisoned,
        bool wounded, bool healed)
    {
        using var world = new EffectWorld(new SimulationConfig { FrequencyOfGarrisonHeals = frequency });
        var unit = world.Unit(world.RightTeam, 0);
        var member = world.F.GetPointer<FormationMember>(unit);
        member->IsInGarrisonArea = inArea;
        member->WasGarrisoned = garrisoned;
        world.Wound(unit, wounded ? 50 : 100);
        world.F.Set(unit, new Poison { Damage = 1 });
        // The step moves the frame on by one before the heal looks at it, so starting at frame - 1
        // makes the tested frame the one simulated.
        world.F.Number = frame - 1;

        world.Step();

        Assert.Equal(healed, world.F.Has<Poison>(unit) == false);
        Assert.Equal(healed ? (Fixed)70 : wounded ? (Fixed)50 : (Fixed)100, world.HealthOf(unit));
    }

    [Fact]
    public void AHealOverTimeHealsOnItsFirstTickAndAtItsIntervalThroughTheTickItsTimeReachesZero()
    {
        using var world = new EffectWorld();
        var unit = world.Unit(world.RightTeam, 0);
        world.Wound(unit, 10);
        var dt = world.F.DeltaTime;
        world.F.Set(unit, new HealOverTime { HealPerSecond = 4, SecondsBetweenHeals = 10 * dt, SecondsLeftToHeal = 20 * dt });

        var healedOn = new List<int>();
        for (var tick = 1; tick <= 30; tick++)
        {
            // Clearing before the step ties any heal event found afterwards to this tick alone.
            world.World.ClearEvents();
            world.Step();
            if (world.World.Events<EventUnitHealed>().Count > 0)
            {
                healedOn.Add(tick);
            }
            // The component is still there after tick 21, where the last heal lands, and is gone
            // after tick 22.
            Assert.Equal(tick <= 21, world.F.Has<HealOverTime>(unit));
        }

        Assert.Equal([1, 11, 21], healedOn);
    }
}
