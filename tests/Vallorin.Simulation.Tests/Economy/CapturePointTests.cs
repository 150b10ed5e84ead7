/*
 * Drives a single capture point tick by tick and checks its holder, captured flag and held time.
 * The fixture's Tick advances the frame number, reports each given unit through OnTrigger3D and
 * then calls the system's Update on the point. That order matters, because Update works from the
 * units counted just before it. Tests either build up state through ticks or write it directly
 * through State.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;

namespace Vallorin.Simulation.Tests.Economy;

public sealed unsafe class CapturePointTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly EconomyWorld World = new();
        public readonly CapturePointSystem System = new();
        public readonly EntityHandle Point;

        public Fixture()
        {
            // No field is set on the spec, so the tests run on its default values. The config
            // reference has to be in place before the first Update.
            World.F.SimulationConfig.CapturePointSpecRef = new AssetRefCapturePointSpec(World.World.Add(new CapturePointSpec()).Guid);
            Point = World.CapturePoint(Side.None, false, 0);
        }

        /// <summary>
        /// Returns a reference into the frame's own component, so assignments such as
        /// State.IsCaptured = true change the world and not a copy.
        /// </summary>
        public ref CapturePoint State => ref *World.F.GetPointer<CapturePoint>(Point);

        /// <summary>One tick: the given units are counted on the point, then the point updates.</summary>
        public void Tick(params EntityHandle[] units)
        {
            // The world is not stepped here, so the frame number has to be advanced by hand for
            // rules that count frames, such as the sixty-frame grace period.
            World.F.Number++;
            foreach (var unit in units)
            {
                System.OnTrigger3D(World.F, new TriggerInfo3D(Point, unit, -1));
            }
            System.Update(World.F, Point, World.F.GetPointer<CapturePoint>(Point), World.F.GetPointer<EntityTransform>(Point));
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void ASideAloneCapturesOnTheFirstCountPastTheCaptureTimeAndThenReraisesEveryTick()
    {
        using var fx = new Fixture();
        var unit = fx.World.World.Unit(fx.World.Left, 0);
        // 5 s at 60 ticks is 327680 raw; a tick adds 1092, so the 301st count passes it.
        for (var i = 0; i < 300; i++)
        {
            // The same unit is reported twice per tick on purpose. If both reports counted, 300
            // ticks would add 600 steps of time and the point would be captured long before the
            // check below.
            fx.Tick(unit, unit);
        }
        Assert.False(fx.State.IsCaptured);
        Assert.Empty(fx.World.World.Events<EventPointCaptured>());

        fx.Tick(unit);
        fx.Tick(unit);

        Assert.True(fx.State.IsCaptured);
        Assert.Equal(Side.Left, fx.State.SideThatIsHolding);
        Assert.Equal(2, fx.World.World.Events<EventPointCaptured>().Count);
    }

    [Fact]
    public void OneEnemyUncapturesAtOnceWhileBothSidesCancelOut()
    {
        using var fx = new Fixture();
        var holder = fx.World.World.Unit(fx.World.Left, 0);
        var enemy = fx.World.World.Unit(fx.World.Right, 0);
        fx.State.SideThatIsHolding = Side.Left;
        fx.State.IsCaptured = true;
        fx.State.SecondsHeldFor = 5;

        // Two ticks with one unit from each side cost a single DeltaTime in total, not two, yet
        // the captured flag is lost.
        fx.Tick(holder, enemy);
        fx.Tick(holder, enemy);

        Assert.False(fx.State.IsCaptured);
        Assert.Equal((Fixed)5 - fx.World.F.DeltaTime, fx.State.SecondsHeldFor);
    }

    [Fact]
    public void PendingRemovalsAndNoSideAreNeverCounted()
    {
        using var fx = new Fixture();
        var leaving = fx.World.World.Unit(fx.World.Left, 0);
        fx.World.F.Set(leaving, new RemoveAfterTime { TimeUntilRemoval = 1 });
        var neutral = fx.World.F.Create();
        fx.World.F.Set(neutral, new TeamMember { Side = Side.None });

        fx.Tick(leaving, neutral);

        Assert.Equal(Fixed.Zero, fx.State.SecondsHeldFor);
    }

    [Fact]
    public void AnUnattendedPointKeepsItsTimeForSixtyFramesThenDrainsButACapturedOneStays()
    {
        using var fx = new Fixture();
        var unit = fx.World.World.Unit(fx.World.Left, 0);
        // One counted tick leaves just one DeltaTime of held time, so a single draining tick is
        // enough to reach zero after the sixty empty ones.
        fx.Tick(unit);
        var held = fx.State.SecondsHeldFor;
        for (var i = 0; i < 60; i++)
        {
            fx.Tick();
        }
        Assert.Equal(held, fx.State.SecondsHeldFor);

        fx.Tick();
        Assert.Equal(Fixed.Zero, fx.State.SecondsHeldFor);

        // The point has been unattended for more than sixty frames by now, so the captured flag
        // alone is what keeps the 5 seconds from draining.
        fx.State.IsCaptured = true;
        fx.State.SecondsHeldFor = 5;
        fx.Tick();
        Assert.Equal((Fixed)5, fx.State.SecondsHeldFor);
    }
}
