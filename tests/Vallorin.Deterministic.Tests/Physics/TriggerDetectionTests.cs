using Vallorin.Deterministic;
using static Vallorin.Deterministic.Tests.Physics.Geometry;

namespace Vallorin.Deterministic.Tests.Physics;

public class TriggerDetectionTests
{
    private readonly TriggerDetector _detector = new();
    private List<TriggerPair3D> _state = [];

    private string Step(ColliderList scene, StaticColliderSet? statics = null)
    {
        var current = new List<TriggerPair3D>();
        _detector.Detect(scene, statics ?? StaticColliderSet.Empty, current);
        var signals = new List<(TriggerSignal Signal, TriggerPair3D Pair, int Current)>();
        TriggerDiff.Compare(_state.ToArray(), current.ToArray(), signals);
        _state = current;
        return string.Join(" ", signals.Select(s => $"{s.Signal}:{s.Pair.Trigger.Index}-{(s.Pair.StaticColliderIndex >= 0 ? $"s{s.Pair.StaticColliderIndex}" : s.Pair.Other.Index)}"));
    }

    [Fact]
    public void EnterOnceStayEveryTickExitOnce()
    {
        var scene = new ColliderList().Add(1, V("-3"), Sphere("0.5"), isTrigger: true).Add(2, V("0"), Box("1", "1", "1"));

        var ticks = new List<string>();
        foreach (var x in new[] { "-3", "-1.5", "-1", "0", "1.6", "3" })
        {
            scene.Move(1, V(x));
            ticks.Add(Step(scene));
        }

        Assert.Equal(["", "Enter:1-2 Stay:1-2", "Stay:1-2", "Stay:1-2", "Exit:1-2", ""], ticks);
    }

    [Fact]
    public void PairsComeByTriggerThenStaticThenEntityIndex()
    {
        var statics = new StaticColliderSet([
            new StaticCollider3D { Shape = Box("50", "1", "50"), Position = V("0", "-1") },
            new StaticCollider3D { Shape = Box("1", "1", "1"), Position = V("0"), IsTrigger = true },
        ]);
        var scene = new ColliderList()
            .Add(7, V("0"), Sphere("1"), isTrigger: true)
            .Add(3, V("0.5"), Sphere("1"), isTrigger: true)
            .Add(9, V("0.2"), Sphere("1"), layer: 5)
            .Add(4, V("0.1"), Sphere("1"))
            .Add(8, V("40"), Sphere("1"));

        Assert.Equal("Enter:3-s0 Stay:3-s0 Enter:3-4 Stay:3-4 Enter:3-9 Stay:3-9 Enter:7-s0 Stay:7-s0 Enter:7-4 Stay:7-4 Enter:7-9 Stay:7-9", Step(scene, statics));
    }

    [Fact]
    public void LosingTheColliderOrTheEntityEndsThePairOnce()
    {
        var scene = new ColliderList().Add(1, V("0"), Sphere("1"), isTrigger: true).Add(2, V("0.5"), Sphere("1")).Add(3, V("-0.5"), Sphere("1"));
        Step(scene);

        scene.Remove(3);
        var afterRemoval = Step(scene);
        scene.Remove(1);
        var afterTriggerGone = Step(scene);
        var later = Step(scene);

        Assert.Equal("Stay:1-2 Exit:1-3", afterRemoval);
        Assert.Equal("Exit:1-2", afterTriggerGone);
        Assert.Equal("", later);
    }

    [Fact]
    public void ARecycledEntityIndexIsANewPair()
    {
        var scene = new ColliderList().Add(1, V("0"), Sphere("1"), isTrigger: true).Add(2, V("0.5"), Sphere("1"));
        Step(scene);
        scene.Remove(2);
        scene.Add(2, V("0.5"), Sphere("1"), version: 2);

        Assert.Equal("Exit:1-2 Enter:1-2 Stay:1-2", Step(scene));
        Assert.Equal(2, _state.Single().Other.Version);
    }
}
