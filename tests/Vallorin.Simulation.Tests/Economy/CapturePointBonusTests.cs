/*
 * Checks how a finished capture-point research turns into delayed unit spawns. The fixture
 * registers a bonus spec, records the team's research level, places a captured point and calls
 * ResearchFinished, which creates the bonus entity. Tests then call Update for that point and side
 * and read back the queued DelayedCapturePointSpawn components, the raised events or the bonus's
 * last activation time. The world is never stepped here, so the clock moves only where a test adds
 * to Global->Time.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;

namespace Vallorin.Simulation.Tests.Economy;

public sealed unsafe class CapturePointBonusTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly EconomyWorld World = new();
        public readonly SpawnUnitCapturePointBonusSpec Spec;
        public readonly EntityHandle Bonus;
        public readonly EntityHandle Point;

        public Fixture(int researchLevel, Fixed interval, params int[] perLevel)
        {
            var card = new AssetRefSlottableSpec(World.World.Add(new SlottableSpec()).Guid);
            Spec = World.World.Add(new SpawnUnitCapturePointBonusSpec
            {
                SecondsBetweenActivations = interval, AssetRefSlottableSpec = card, NumToSpawnLevels = perLevel,
            });
            // Has to run before the next statement, which resolves the team's Progress dictionary
            // and writes the research level into it.
            new ResearchSystem().OnInit(World.F);
            World.F.Heap.Resolve(World.F.Get<Research>(World.Left).Progress)[card] = new ResearchStatus { ResearchLevel = researchLevel };
            Point = World.CapturePoint(Side.Left, true, 5);
            new CapturePointBonusResearchSpec { assetRefCapturePointBonusSpec = new AssetRefCapturePointBonusSpec(Spec.Guid) }
                .ResearchFinished(World.F, World.Left, card, default);
            // The bonus entity is looked up through a filter. Just one exists at this stage, so
            // the first hit is the right one.
            var filter = World.F.Filter<CapturePointBonusEffect>();
            filter.Next(out Bonus, out _);
        }

        public void Update() =>
            CapturePointSystem.UpdateCapturePointBonusEffects(World.F, Point, Side.Left);

        public List<Fixed> PendingDelays()
        {
            var delays = new List<Fixed>();
            var filter = World.F.Filter<DelayedCapturePointSpawn>();
            while (filter.Next(out _, out DelayedCapturePointSpawn pending))
            {
                delays.Add(pending.TimeLeftUntilSpawn);
            }
            return delays;
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void LevelTwoOfOneThenThreeQueuesThreeStaggeredSpawnsAtThePoint()
    {
        // Level 2 selects the second entry of {1, 3}, so three spawns are queued. Raw values have
        // 16 fraction bits: 5 << 15 is 2.5 and 7 << 15 is 3.5, which puts the delays half a second
        // apart.
        using var fx = new Fixture(2, 15, 1, 3);

        fx.Update();

        Assert.Equal([Fixed.FromRaw(5 << 15), 3, Fixed.FromRaw(7 << 15)], fx.PendingDelays());
        Assert.Equal(fx.World.F.Global->Time, fx.World.F.Get<CapturePointBonusEffect>(fx.Bonus).LastActivationTime);
    }

    [Fact]
    public void ActivationsAreStrictlyMoreThanAnIntervalApartEvenAcrossTwoPoints()
    {
        using var fx = new Fixture(1, 15, 1);
        fx.Update();
        // A second call with the clock unchanged plays the part of another point on the same side.
        // LastActivationTime is stored on the bonus entity and not on the point, so nothing more
        // is queued.
        fx.Update();
        Assert.Single(fx.PendingDelays());

        fx.World.F.Global->Time += 15;
        fx.Update();
        Assert.Single(fx.PendingDelays());

        // With exactly 15 s elapsed the bonus still waited; the smallest raw step beyond that lets
        // it fire.
        fx.World.F.Global->Time += Fixed.Epsilon;
        fx.Update();
        Assert.Equal(2, fx.PendingDelays().Count);
    }

    /// <summary>
    /// The door flag flips between intervals of 8 and 9 seconds.
    /// </summary>
    [Theory]
    [InlineData(8, true)]
    [InlineData(9, false)]
    public void ShortIntervalsKeepTheSpawnDoorOpen(int interval, bool open)
    {
        using var fx = new Fixture(1, interval, 1);

        fx.Update();

        Assert.Equal(open, (bool)Assert.Single(fx.World.World.Events<EventSpawnAtCapturePoint>()).shouldStayInOpenedSpawningAnimationState);
    }

    [Fact]
    public void ASecondFinishAddsNoSecondBonusEntity()
    {
        using var fx = new Fixture(1, 15, 1);

        // The fixture's constructor has already finished this research once, so this call meets an
        // existing bonus entity and must leave the count at one.
        new CapturePointBonusResearchSpec { assetRefCapturePointBonusSpec = new AssetRefCapturePointBonusSpec(fx.Spec.Guid) }
            .ResearchFinished(fx.World.F, fx.World.Left, default, default);

        var count = 0;
        var filter = fx.World.F.Filter<CapturePointBonusEffect>();
        while (filter.Next(out _, out _))
        {
            count++;
        }
        Assert.Equal(1, count);
    }
}
