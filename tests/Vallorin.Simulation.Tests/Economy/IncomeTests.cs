/*
 * Checks the two automatic gold sources: interest on a team's savings and a passive payment per
 * period. The interest formula is tested on its own through InterestOn, while the timing rules run
 * through a stepped world holding one system. Both timers live in SecondsLastGiven on the team's
 * component and keep counting across ticks.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;

namespace Vallorin.Simulation.Tests.Economy;

public sealed unsafe class IncomeTests
{
    /// <summary>
    /// A raw rate of 4096 is 4096 / 65536 = 1/16. So 1600 gives 100, 1599 gives 99.9375 and is cut
    /// to 99, and 30000 gives 1875 and is capped at 1000.
    /// </summary>
    [Theory]
    [InlineData(1600, 4096, 100)]
    [InlineData(30000, 4096, 1000)]
    [InlineData(1599, 4096, 99)]
    public void InterestIsTheWholePartCappedAtAThousand(int gold, long rateRaw, int expected) =>
        Assert.Equal(expected, GoldInterestSystem.InterestOn(gold, Fixed.FromRaw(rateRaw)));

    [Theory]
    [InlineData(1000, 0)]
    [InlineData(1001, 62)]
    public void InterestNeedsMoreThanTheMinimumAndTheTimerKeepsRunning(int gold, int expectedInterest)
    {
        using var world = new EconomyWorld(new GoldInterestSystem());
        var spec = world.World.Add(new GoldInterestSpec
        {
            SecondsBetweenPayments = 1, InterestRatePerPayment = Fixed.FromRaw(4096), MinGoldBeforeTriggers = 1000,
        });
        // The timer starts at 2 s against a 1 s period, so payment is already due and the gold
        // minimum alone decides. 1001 / 16 is 62.56, paid as 62.
        world.F.Set(world.Left, new GoldInterest { GoldInterestSpecRef = new AssetRefGoldInterestSpec(spec.Guid), SecondsLastGiven = 2 });
        TeamSystem.GiveGold(world.F, world.Left, gold);

        world.World.Step();

        Assert.Equal(gold + expectedInterest, world.Gold(world.Left));
        // A refused payment leaves the timer growing from 2. A payment resets it before the tick's
        // time is added, so it ends at one DeltaTime and not at zero.
        var expectedTimer = expectedInterest == 0 ? 2 + world.F.DeltaTime : world.F.DeltaTime;
        Assert.Equal(expectedTimer, world.F.Get<GoldInterest>(world.Left).SecondsLastGiven);
    }

    [Fact]
    public void PassiveGoldWaitsForTheStartThenPaysWhenThePeriodIsStrictlyExceeded()
    {
        using var world = new EconomyWorld(new PassiveGoldSystem());
        // The period is exactly three ticks of 1092 raw. Each tick compares first and adds
        // afterwards: the fourth sees 3276, equal to the period, and does not pay; the fifth sees
        // 4368 and does.
        world.F.Set(world.Left, new PassiveGold { AmountToGivePerPeriod = 25, SecondsPerPeriod = Fixed.FromRaw(1092 * 3) });
        world.World.Step(10);
        Assert.Equal(Fixed.Zero, world.F.Get<PassiveGold>(world.Left).SecondsLastGiven);

        world.F.Global->HasGameStarted = true;
        world.World.Step(4);
        Assert.Equal(0, world.Gold(world.Left));

        world.World.Step();
        Assert.Equal(25, world.Gold(world.Left));
        var drop = Assert.Single(world.World.Events<EventGoldDroppedOff>());
        // The drop appears at x -10, one unit further out than the team at -9, and about 0.1
        // towards negative z.
        Assert.Equal(new FixedVector3(-10, 0, -Fixed.FromRaw(6553)), drop.Position);
        Assert.Equal(world.F.DeltaTime, world.F.Get<PassiveGold>(world.Left).SecondsLastGiven);
    }
}
