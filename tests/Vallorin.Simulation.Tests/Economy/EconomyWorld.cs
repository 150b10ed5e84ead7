/*
 * Builds the shared setting for the economy tests on top of UnitWorld, which owns the frame and is
 * disposed with this object. Systems passed to the constructor run when a test steps the world;
 * with none passed, tests call system methods directly. The helpers write components straight onto
 * entities, so a test can start from states that would take many ticks to reach.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;
using Vallorin.Simulation.Tests.Units;

namespace Vallorin.Simulation.Tests.Economy;

/// <summary>The unit world with hand-placed teams at x ±9, plus helpers for miners, mines and capture points.</summary>
internal sealed unsafe class EconomyWorld : IDisposable
{
    public EconomyWorld(params SystemBase[] systems)
    {
        World = new UnitWorld(null, systems);
        Left = World.Team(Side.Left, -9);
        Right = World.Team(Side.Right, 9);
    }

    public UnitWorld World { get; }

    public Frame F => World.F;

    public EntityHandle Left { get; }

    public EntityHandle Right { get; }

    public EntityHandle Miner(EntityHandle team, Fixed x, Fixed z = default, int gold = 0, int mana = 0, bool toMana = false)
    {
        // The unit is created with its team and position first, then given the miner components.
        // Bag limits are fixed at 10 gold and 5 mana, which the expected amounts in the mining
        // tests depend on.
        var miner = World.Unit(team, x, z);
        F.Set(miner, new MinerBag
        {
            CurrentGoldInBag = gold, CurrentManaInBag = mana, MaxGoldInBag = 10, MaxManaInBag = 5, IsAssignedToMana = toMana,
            MiningRate = 1,
        });
        F.Set(miner, new AiTargeter());
        F.Set(miner, new AbilityCoordinator());
        return miner;
    }

    public EntityHandle Mine(Fixed x, Fixed z, bool mana = false, int amount = 100)
    {
        var mine = F.Create();
        F.Set(mine, EntityTransform.Create(new FixedVector3(x, 0, z)));
        F.Set(mine, new Mine());
        // A mine carries either ManaMine or GoldMine, never both. An amount of 0 yields an
        // exhausted mine that still exists as an entity.
        if (mana)
        {
            F.Set(mine, new ManaMine { AmountRemaining = amount, TotalInMine = amount });
        }
        else
        {
            F.Set(mine, new GoldMine { AmountRemaining = amount, TotalInMine = amount });
        }
        return mine;
    }

    public EntityHandle CapturePoint(Side holder, bool captured, Fixed held)
    {
        var point = F.Create();
        F.Set(point, EntityTransform.Create(FixedVector3.Zero));
        // The three values are stored unchecked, so a caller can describe a contested point: a
        // holder and some held time, but not captured.
        F.Set(point, new CapturePoint { SideThatIsHolding = holder, IsCaptured = captured, SecondsHeldFor = held });
        return point;
    }

    public int Gold(EntityHandle team) => F.Get<Team>(team).Gold;

    public int Mana(EntityHandle team) => F.Get<Team>(team).Mana;

    public void Dispose() => World.Dispose();
}
