/*
 * Checks the bookkeeping around a miner's bag: the capture-point bonus, the deposit at the base,
 * the choice between gold and mana, and reassignment. Deposits are tested by stepping a world that
 * holds only MinerSystem, so miners stay where they are placed. The other rules are called
 * directly, with the bag and the mine's slots read back afterwards.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;

namespace Vallorin.Simulation.Tests.Economy;

public sealed unsafe class MinerSystemTests
{
    /// <summary>
    /// The factor 3275 / 65536 is just under 0.05. So 100 gives 4.997 and rounds up to 5, 20 gives
    /// 0.9994 and 1 gives 0.05, both rounding up to 1. Zero stays 0, and the whole factor 65536
    /// returns 7 unchanged.
    /// </summary>
    [Theory]
    [InlineData(3275, 100, 5)]
    [InlineData(3275, 20, 1)]
    [InlineData(3275, 1, 1)]
    [InlineData(3275, 0, 0)]
    [InlineData(65536, 7, 7)]
    public void BonusRoundsAnyFractionUp(long factorRaw, int amount, int expected) =>
        Assert.Equal(expected, MinerSystem.BonusFor(Fixed.FromRaw(factorRaw), amount));

    [Theory]
    // miner x relative to base, point state (0 none, 1 captured by left, 2 contested), expected gold
    [InlineData("0.99", 0, 20)]
    [InlineData("1", 0, 0)]
    [InlineData("-1", 0, 0)]
    [InlineData("0", 1, 21)]
    [InlineData("0", 2, 20)]
    public void DepositNeedsTheBaseInXAndAddsTheBonusOnlyForACapturedPoint(string dx, int point, int expectedGold)
    {
        using var world = new EconomyWorld(new MinerSystem());
        // The miner stands 5 away from the base in z, so deposits in these cases show that only x
        // matters. The distance must be below 1 on either side.
        var miner = world.Miner(world.Left, -9 + Fixed.Parse(dx), z: 5, gold: 20);
        if (point > 0)
        {
            world.CapturePoint(Side.Left, captured: point == 1, held: 3);
        }

        world.World.Step();

        Assert.Equal(expectedGold, world.Gold(world.Left));
        // A deposit empties the bag, and a miner out of reach keeps all 20.
        Assert.Equal(expectedGold == 0 ? 20 : 0, world.F.Get<MinerBag>(miner).CurrentGoldInBag);
    }

    [Fact]
    public void ABagWithGoldAndManaDepositsBothGoldFirst()
    {
        using var world = new EconomyWorld(new MinerSystem());
        world.Miner(world.Left, -9, gold: 4, mana: 3);

        world.World.Step();

        Assert.Equal((4, 3), (world.Gold(world.Left), world.Mana(world.Left)));
        // Both drops happen in one step, so the order of the event list is what shows that gold is
        // handed in first.
        var drops = world.World.Events<EventBase>().Where(e => e is EventGoldDroppedOff or EventManaDroppedOff).ToList();
        Assert.IsType<EventGoldDroppedOff>(drops[0]);
        Assert.IsType<EventManaDroppedOff>(drops[1]);
    }

    [Theory]
    // gold miners and mana miners already in the team, whether the new one goes to mana
    [InlineData(1, 0, false)]
    [InlineData(2, 0, true)]
    [InlineData(4, 0, true)]
    [InlineData(1, 1, false)]
    [InlineData(4, 1, true)]
    [InlineData(5, 0, true)]
    [InlineData(4, 2, false)]
    public void NewMinersGoToManaByTeamCounts(int goldMiners, int manaMiners, bool expected)
    {
        using var world = new EconomyWorld();
        for (var i = 0; i < goldMiners; i++)
        {
            world.Miner(world.Left, -9);
        }
        for (var i = 0; i < manaMiners; i++)
        {
            world.Miner(world.Left, -9, toMana: true);
        }
        // A mana miner on the other team is present in every case and must not affect the outcome.
        world.Miner(world.Right, 9, toMana: true);
        var newcomer = world.Miner(world.Left, -9);

        // The newcomer is already in the team with a gold assignment when the signal arrives. One
        // existing mana miner is enough beside one gold miner but not beside four, where it takes
        // two.
        new MinerSystem().OnUnitSpawned(world.F, newcomer, default);

        Assert.Equal(expected, (bool)world.F.Get<MinerBag>(newcomer).IsAssignedToMana);
    }

    [Fact]
    public void ReassigningToTheSameResourceStillEmptiesTheBagAndFreesTheSlot()
    {
        using var world = new EconomyWorld();
        var mine = world.Mine(-5, 0);
        var miner = world.Miner(world.Left, -6, gold: 7);
        var bag = world.F.Get<MinerBag>(miner);
        MinerAiSystem.DibMine(world.F, miner, default, &bag, world.F.Get<Team>(world.Left), world.Left);
        // Without this write-back the miner would have no TargetMine, and the reassignment could
        // not know which slot to free.
        world.F.Set(miner, bag);

        // The miner is already on gold, so the assignment does not change, yet the 7 gold leave
        // the bag and the left slot, index 0, opens up.
        MinerSystem.SetMinerGoldManaState(world.F, miner, false);

        var after = world.F.Get<MinerBag>(miner);
        Assert.Equal((0, 0, EntityHandle.None), (after.CurrentGoldInBag, after.CurrentManaInBag, after.TargetMine));
        Assert.True(world.F.Get<Mine>(mine).Miners[0].IsNone);
    }
}
