/*
 * Checks the miner's strike directly on a frame, without stepping a tick. The tests put a miner at
 * x = 0 and mines along the x axis, fill the bag through SetBag, then call HitEvent or
 * GetClosestInRangeMine on the spec. The outcome is read back from the bag, the mine's remaining
 * amount, the claims and the raised events. Setup changes a component by reading it, editing it
 * and setting it back on the entity.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Tests.Spells.Walls;

public sealed class MinerMineTests
{
    /// <summary>
    /// A strike takes at most 5 gold or 3 mana and reaches less than 2 units, so from x = 0 the
    /// mines at x = 1 are struck and the one at x = 20 is not.
    /// </summary>
    private static readonly MinerMineSpec Spec = new() { AmountMinedInOneStrike = 5, AmountOfManaGainedInOneStrike = 3, MinerRange = 2 };

    /// <summary>
    /// Raw values have 16 fraction bits, so 6553600 is 100. With 48 gold in a bag of 50 only 2 of
    /// the 5 fit, and the mine keeps 98, or 6422528 raw. A mine holding 1.5 gives up 1 and keeps
    /// 0.5, because only whole amounts move.
    /// </summary>
    [Theory]
    // bag gold, bag mana, mine holds (raw; 98304 = 1.5), mana mine -> bag gold, bag mana, mine keeps (raw)
    [InlineData(0, 10, 6553600, false, 5, 0, 6225920)]
    [InlineData(48, 0, 6553600, false, 50, 0, 6422528)]
    [InlineData(0, 0, 98304, false, 1, 0, 32768)]
    [InlineData(50, 0, 6553600, false, 50, 0, 6553600)]
    [InlineData(7, 2, 6553600, true, 0, 5, 6356992)]
    [InlineData(0, 49, 6553600, true, 0, 50, 6488064)]
    public void AStrikeTakesTheWholeAmountThatFitsTheStrikeTheBagAndTheMineAndDropsTheOtherResource(
        int gold, int mana, long holds, bool manaMine, int goldAfter, int manaAfter, long keeps)
    {
        using var world = new WallWorld();
        var miner = world.Miner(world.Left, 0);
        // The assignment matches the struck mine, so no row here depends on a switch of resource.
        SetBag(world, miner, gold, mana, toMana: manaMine);
        var mine = Mine(world, 1, manaMine, Fixed.FromRaw(holds));

        Spec.HitEvent(world.F, miner, default);

        var bag = world.F.Get<MinerBag>(miner);
        Assert.Equal((goldAfter, manaAfter), (bag.CurrentGoldInBag, bag.CurrentManaInBag));
        var left = manaMine ? world.F.Get<ManaMine>(mine).AmountRemaining : world.F.Get<GoldMine>(mine).AmountRemaining;
        Assert.Equal(keeps, left.RawValue);
        // The cast gives both branches a common element type. One event is expected even in the
        // row where the full bag takes nothing.
        Assert.Single(manaMine ? world.Events<EventOnMinedCrystal>().Cast<EventBase>() : world.Events<EventOnMinedGold>());
    }

    [Fact]
    public void TheNearestMineInReachIsStruckAndTheFirstInEntityOrderWinsATie()
    {
        using var world = new WallWorld();
        var first = Mine(world, -1, false, 100);
        var second = Mine(world, 1, false, 100);
        Mine(world, 2, false, 100);

        // The mines at -1 and 1 are equally far, so the one created first is returned.
        Assert.Equal(first, MinerMineSpec.GetClosestInRangeMine(world.F, FixedVector3.Zero, 2));
        // A single raw unit towards positive x, 1/65536, is enough to break the tie.
        Assert.Equal(second, MinerMineSpec.GetClosestInRangeMine(world.F, new FixedVector3(Fixed.FromRaw(1), 0, 0), 2));
        // The range is strict and three-dimensional.
        Assert.Equal(EntityHandle.None, MinerMineSpec.GetClosestInRangeMine(world.F, new FixedVector3(0, 0, 3), 3));
        // The mine at x = -1 is exactly 2 away along y, which a strict range of 2 leaves out.
        Assert.Equal(EntityHandle.None, MinerMineSpec.GetClosestInRangeMine(world.F, new FixedVector3(-1, 2, 0), 2));
    }

    /// <summary>
    /// The switch needs both a UserControl and a strike on the resource the miner is not assigned
    /// to. The rows without control strike the other resource too, yet keep assignment and claim.
    /// </summary>
    [Theory]
    // controlled, assigned to mana, strikes a mana mine -> assigned to mana after, claims released
    [InlineData(true, false, true, true, true)]
    [InlineData(true, true, false, false, true)]
    [InlineData(true, true, true, true, false)]
    [InlineData(false, false, true, false, false)]
    [InlineData(false, true, false, true, false)]
    public void APlayerSteeredMinerStrikingTheOtherResourceGivesUpItsClaimsAndSwitchesToIt(
        bool controlled, bool toMana, bool manaMine, bool toManaAfter, bool released)
    {
        using var world = new WallWorld();
        var miner = world.Miner(world.Left, 0);
        if (controlled)
        {
            world.F.Set(miner, new UserControl { Player = PlayerSlot.FromIndex(0) });
        }
        SetBag(world, miner, 0, 0, toMana);
        // The claimed mine lies out of reach, so the strike lands on the mine at x = 1 and the
        // claim changes only if it is released.
        var claimed = Mine(world, 20, !manaMine, 100);
        Mine(world, 1, manaMine, 100);
        var mine = world.F.Get<Mine>(claimed);
        // A claim has two ends, this slot in the mine and TargetMine in the bag. Both are filled
        // so that the test can tell whether both are cleared.
        mine.Miners[1] = miner;
        world.F.Set(claimed, mine);
        var bag = world.F.Get<MinerBag>(miner);
        bag.TargetMine = claimed;
        world.F.Set(miner, bag);

        Spec.HitEvent(world.F, miner, default);

        bag = world.F.Get<MinerBag>(miner);
        Assert.Equal(toManaAfter, (bool)bag.IsAssignedToMana);
        Assert.Equal(released ? EntityHandle.None : claimed, bag.TargetMine);
        Assert.Equal(released ? EntityHandle.None : miner, world.F.Get<Mine>(claimed).Miners[1]);
        // The swing takes the resource struck either way.
        Assert.Equal(manaMine ? (0, 3) : (5, 0), (bag.CurrentGoldInBag, bag.CurrentManaInBag));
    }

    private static void SetBag(WallWorld world, EntityHandle miner, int gold, int mana, bool toMana)
    {
        var bag = world.F.Get<MinerBag>(miner);
        (bag.CurrentGoldInBag, bag.CurrentManaInBag, bag.IsAssignedToMana) = (gold, mana, toMana);
        world.F.Set(miner, bag);
    }

    /// <summary>
    /// The resource is decided by which amount component sits beside Mine; the total starts equal
    /// to what remains.
    /// </summary>
    private static EntityHandle Mine(WallWorld world, Fixed x, bool mana, Fixed amount)
    {
        var mine = world.F.Create();
        world.F.Set(mine, EntityTransform.Create(new FixedVector3(x, 0, 0)));
        world.F.Set(mine, new Mine());
        if (mana)
        {
            world.F.Set(mine, new ManaMine { AmountRemaining = amount, TotalInMine = amount });
        }
        else
        {
            world.F.Set(mine, new GoldMine { AmountRemaining = amount, TotalInMine = amount });
        }
        return mine;
    }
}
