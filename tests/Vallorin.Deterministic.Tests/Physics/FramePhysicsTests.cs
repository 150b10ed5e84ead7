using Quantum.Core;
using static Vallorin.Deterministic.Tests.Physics.Geometry;

namespace Vallorin.Deterministic.Tests.Physics;

public class FramePhysicsTests
{
    private readonly TriggerRecorder _recorder = new();
    private readonly FrameContext _context = new(AssetServices.Instance);

    private PhysicsFrame NewFrame() => new(_context, new SystemList([new PhysicsSystem3D(), _recorder]).All);

    private string Tick(PhysicsFrame frame)
    {
        frame.Number++;
        FrameUpdater.Simulate(frame);
        return _recorder.Take();
    }

    [Fact]
    public void TriggerPairStateTravelsWithFrameCopiesAndRollback()
    {
        _context.SetStaticColliders3D([new StaticCollider3D { Shape = Box("50", "0.5", "5"), Position = V("0", "-0.5") }]);
        var frame = NewFrame();
        var arrow = frame.Spawn(V("-3", "2"), Sphere("0.25"), isTrigger: true);
        var target = frame.Spawn(V("0", "1"), Box("0.5", "1", "0.5"));
        var log = new List<string> { Tick(frame) };
        frame.Move(arrow, V("-0.6", "1"));
        log.Add(Tick(frame));

        var saved = NewFrame();
        saved.Copy(frame);
        frame.Move(arrow, V("0", "1"));
        log.Add(Tick(frame));
        frame.Move(arrow, V("3", "0.1"));
        log.Add(Tick(frame));
        var live = log[^2..];

        // Roll back to the saved frame and simulate the same ticks again: the same signals, none re-entered.
        saved.Move(arrow, V("0", "1"));
        var again = new List<string> { Tick(saved) };
        saved.Move(arrow, V("3", "0.1"));
        again.Add(Tick(saved));

        Assert.Equal(["", "Enter:1-2 Stay:1-2"], log[..2]);
        // Pair order, not signal kind, orders a step: the static collider comes before entity 2.
        Assert.Equal(["Stay:1-2", "Enter:1-s0 Stay:1-s0 Exit:1-2"], live);
        Assert.Equal(live, again);
        Assert.Equal(frame.Physics3D.GetTriggerPairs(), saved.Physics3D.GetTriggerPairs());
        Assert.NotEqual(target, arrow);
    }

    [Fact]
    public void DestroyedEntityEndsItsPairsOnceAndLeavesQueries()
    {
        var frame = NewFrame();
        var trigger = frame.Spawn(V("0"), Sphere("1"), isTrigger: true);
        var unit = frame.Spawn(V("0.5"), Sphere("0.5"));
        Tick(frame);

        frame.Destroy(unit);
        var overlapAfterDestroy = frame.Physics3D.OverlapShape(V("0.5"), FixedQuaternion.Identity, Sphere("0.1"));
        var exit = Tick(frame);
        var later = Tick(frame);

        Assert.Equal([trigger.Index], overlapAfterDestroy.Select(h => h.Entity.Index));
        Assert.Equal("Exit:1-2", exit);
        Assert.Equal("", later);
        Assert.Empty(frame.Physics3D.GetTriggerPairs());
    }

    [Fact]
    public void HandlerDestroyingTheTriggerEndsItsOtherContacts()
    {
        var frame = NewFrame();
        var arrow = frame.Spawn(V("0"), Sphere("0.5"), isTrigger: true);
        frame.Spawn(V("0.5"), Sphere("0.5"));
        frame.Spawn(V("-0.5"), Sphere("0.5"));
        _recorder.OnEnter = (f, info) => f.Destroy(info.Entity);

        var first = Tick(frame);
        var second = Tick(frame);

        // The arrow dies on its first contact: no stay for it, nothing for the second unit, one exit later.
        Assert.Equal("Enter:1-2", first);
        Assert.Equal("Exit:1-2", second);
        Assert.False(frame.Exists(arrow));
    }

    [Fact]
    public void QueriesSeeEntitiesWhereTheyAreNow()
    {
        var frame = NewFrame();
        var wall = frame.Spawn(V("10"), Box("0.5", "2", "5"), layer: 4);

        var before = frame.Physics3D.ShapeCast(V("0"), FixedQuaternion.Identity, Sphere("0.5"), V("5"), LayerMask.Of(4));
        frame.Move(wall, V("4"));
        var after = frame.Physics3D.ShapeCast(V("0"), FixedQuaternion.Identity, Sphere("0.5"), V("5"), LayerMask.Of(4),
            QueryOptions.HitAll | QueryOptions.ComputeDetailedInfo);
        var otherLayer = frame.Physics3D.SweepAll(Box("0.5", "0.5", "0.5"), V("0"), V("5"), LayerMask.Of(3));

        Assert.Null(before);
        Assert.Equal(wall, after!.Value.Entity);
        Assert.Equal(F("0.6"), after.Value.CastFraction);
        Assert.Equal(V("-1"), after.Value.Normal);
        Assert.Empty(otherLayer);
    }
}
