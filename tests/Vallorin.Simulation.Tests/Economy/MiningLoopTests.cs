/*
 * Runs the whole mining cycle with the ability, miner and miner AI systems together, instead of
 * calling their methods one by one. One miner and one large mine run for 1200 ticks, about 20
 * seconds. The checks then compare deposits, team gold, bag and mine, so gold may neither appear
 * nor vanish along the way.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;

namespace Vallorin.Simulation.Tests.Economy;

public sealed class MiningLoopTests
{
    [Fact]
    public void AMinerClaimsASlotSwingsUntilItsBagIsFullCarriesItHomeAndDeposits()
    {
        using var world = new EconomyWorld(new AbilitySystem(), new MinerSystem(), new MinerAiSystem());
        var swing = world.World.Animation(1, (Fixed.Half, "Mine"));
        var ability = world.World.Add(new MinerMineSpec
        {
            Animations = [swing], AmountMinedInOneStrike = 4, AmountOfManaGainedInOneStrike = 2, MinerRange = 2,
        });
        var mine = world.Mine(-4, 0, amount: 1000);
        var miner = world.Miner(world.Left, -8);
        var abilities = world.World.List(new AbilityData { AbilitySpec = new AssetRefAbilitySpec(ability.Guid) });
        // Replaces the empty coordinator from the Miner helper, giving the miner the mining
        // ability it needs to swing.
        world.F.Set(miner, new AbilityCoordinator { Abilities = abilities });

        world.World.Step(1200);

        var deposits = world.World.Events<EventGoldDroppedOff>();
        Assert.NotEmpty(deposits);
        // Bags of 10 filled by strikes of 4 (4 + 4 + 2): every deposit is a full bag.
        Assert.All(deposits, d => Assert.Equal(10, d.Amount));
        Assert.Equal(10 * deposits.Count, world.Gold(world.Left));
        var taken = 1000 - world.F.Get<GoldMine>(mine).AmountRemaining.TruncateToInt;
        // Gold taken from the mine must be in the team's stock or still in the bag. A last strike
        // cut from 4 to 2 by a full bag must therefore cost the mine only 2.
        Assert.Equal(taken, world.Gold(world.Left) + world.F.Get<MinerBag>(miner).CurrentGoldInBag);
    }
}
