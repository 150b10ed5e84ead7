/*
 * Checks the miner AI's separate decisions: which mine to claim, when a miner has arrived and when
 * an enemy is too close. Tests call the MinerAiSystem methods directly instead of stepping the
 * world. Claims go through Dib, which leaves them both in the mine's Miners slots and in the
 * miner's bag. MinerSignals captures the run or cast request that follows from the arrival check.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;

namespace Vallorin.Simulation.Tests.Economy;

public sealed unsafe class MinerAiTests
{
    private static EntityHandle Dib(EconomyWorld world, EntityHandle miner)
    {
        var team = world.F.Get<TeamMember>(miner).Team;
        // DibMine changes the bag through a pointer to this local copy, so the copy must be
        // written back with Set or the miner would lose its target.
        var bag = world.F.Get<MinerBag>(miner);
        MinerAiSystem.DibMine(world.F, miner, default, &bag, world.F.Get<Team>(team), team);
        world.F.Set(miner, bag);
        return bag.TargetMine;
    }

    [Fact]
    public void LeftMinersTakeTheLeftSlotRightMinersTheRightAndAFullMineIsSkipped()
    {
        using var world = new EconomyWorld();
        var mine = world.Mine(0, 0);
        var left = world.Miner(world.Left, -8);
        var right = world.Miner(world.Right, 8);
        var third = world.Miner(world.Left, -8);

        Assert.Equal(mine, Dib(world, left));
        Assert.Equal(mine, Dib(world, right));
        // The right slot does not help: the third miner is on the left team, whose one slot is
        // taken, so it gets no mine at all.
        Assert.Equal(EntityHandle.None, Dib(world, third));
        var miners = world.F.Get<Mine>(mine).Miners;
        Assert.Equal((left, right), (miners[0], miners[1]));
    }

    [Fact]
    public void AGoldMineNearerTheEnemyLosesToAManaMineOnTheOwnHalf()
    {
        using var world = new EconomyWorld();
        world.Mine(2, 0);
        var mana = world.Mine(-3, 0, mana: true);
        // The miner starts assigned to gold. The only gold mine lies at x 2, on the enemy's half,
        // so claiming the mana mine also switches the assignment.
        var miner = world.Miner(world.Left, -8);

        Assert.Equal(mana, Dib(world, miner));
        Assert.True(world.F.Get<MinerBag>(miner).IsAssignedToMana);
    }

    [Fact]
    public void AnEmptyMineIsNeverChosenAndScoresHalveDepth()
    {
        using var world = new EconomyWorld();
        // At 2 units away this mine would score 4 and win if empty mines were not skipped.
        world.Mine(-7, 0, amount: 0);
        world.Mine(-4, 0);
        var deep = world.Mine(-6, 3);

        // (3, depth 3) scores 9 + 2.25 against 25 for the mine 5 away in X.
        Assert.Equal(deep, MinerAiSystem.GetBestFreeGoldMine(world.F, new FixedVector3(-9, 0, 0)));
    }

    [Theory]
    // distance from the standing point, gold carried, whether the miner counts as arrived
    [InlineData("0.09", 0, true)]
    [InlineData("0.11", 0, false)]
    [InlineData("0.14", 3, true)]
    [InlineData("0.16", 3, false)]
    public void ArrivalToleranceGrowsWithABagInUse(string offset, int gold, bool arrived)
    {
        var signals = new MinerSignals();
        using var world = new EconomyWorld(signals);
        var mine = world.Mine(0, 0);
        // The left miner's standing point is x -1, one unit on its own side of the mine at 0. The
        // tolerance lies between 0.09 and 0.11 with an empty bag, and between 0.14 and 0.16 once
        // it carries gold.
        var miner = world.Miner(world.Left, -1 - Fixed.Parse(offset), gold: gold);
        Dib(world, miner);

        // The bag is read again after Dib so that it contains the claimed mine. Exactly one
        // request must follow: a cast on arrival, otherwise a run.
        MinerAiSystem.WalkToAndMine(world.F, miner, world.F.Get<EntityTransform>(miner), world.F.Get<MinerBag>(miner));

        Assert.Equal(mine, world.F.Get<MinerBag>(miner).TargetMine);
        Assert.Equal(arrived ? 1 : 0, signals.Casts.Count);
        Assert.Equal(arrived ? 0 : 1, signals.Runs.Count);
    }

    [Theory]
    // target dx, target dy, statue-only, very close
    [InlineData("0.9", "0", false, true)]
    [InlineData("0.9", "1.2", false, false)]
    [InlineData("1", "0", false, false)]
    [InlineData("0", "0", true, false)]
    public void VeryCloseEnemyIgnoresDepthAndStatueOnlyAttackers(string dx, string dy, bool statueOnly, bool expected)
    {
        using var world = new EconomyWorld();
        var miner = world.Miner(world.Left, 0);
        // The enemy stands at z 4 in every case, so any use of depth would make all of them too
        // far. Height does count: 0.9 across and 1.2 up is a distance of 1.5. A distance of
        // exactly 1 is already outside.
        var enemy = world.World.Unit(world.Right, Fixed.Parse(dx), 4);
        world.F.GetPointer<EntityTransform>(enemy)->Position.Y = Fixed.Parse(dy);
        if (statueOnly)
        {
            world.F.Add<OnlyTargetStatue>(enemy);
        }
        var targeter = new AiTargeter { CurrentTarget = enemy };

        Assert.Equal(expected, MinerAiSystem.IsEnemyTargetInVeryCloseProximity(world.F, targeter, world.F.Get<EntityTransform>(miner)));
    }
}
