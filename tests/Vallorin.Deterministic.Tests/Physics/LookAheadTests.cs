using Vallorin.Deterministic;
using static Vallorin.Deterministic.Tests.Physics.Geometry;

namespace Vallorin.Deterministic.Tests.Physics;

/// <summary>
/// The look ahead a mover takes before its cast and overlap says "nothing" only where both find nothing, so the
/// mover may skip them; it answers "maybe" whenever it cannot tell cheaply.
/// </summary>
public class LookAheadTests
{
    private const QueryOptions Options = QueryOptions.HitAll | QueryOptions.ComputeDetailedInfo;

    private readonly FrameContext _context = new(new AssetServices(AssetCatalog.Empty));

    private PhysicsFrame NewFrame() => new(_context, new SystemList([new PhysicsSystem3D()]).All);

    [Theory]
    [InlineData(6, false)] // few enough on the layer to look at each
    [InlineData(6, true)] // and a static collider on the layer too
    [InlineData(40, false)] // too many to look at: always "maybe"
    public void NothingAheadMeansTheCastAndOverlapFindNothing(int obstacles, bool withStatic)
    {
        _context.SetStaticColliders3D(withStatic ? [new StaticCollider3D { Shape = Box("1", "2", "2"), Position = V("4"), Layer = 2 }] : []);
        var random = new System.Random(obstacles);
        Fixed Between(int low, int high) => Fixed.FromRaw(random.NextInt64((long)low << 16, (long)high << 16));
        var frame = NewFrame();
        for (var i = 0; i < obstacles; i++)
        {
            frame.Spawn(new FixedVector3(Between(-30, 30), 0, Between(-2, 2)), i % 2 == 0 ? Sphere("0.5") : Box("0.5", "1", "0.5"), layer: 2);
        }
        // Colliders off the mask, in the way, never count.
        for (var i = 0; i < 10; i++)
        {
            frame.Spawn(new FixedVector3(Between(-30, 30), 0, Between(-2, 2)), Sphere("0.5"), layer: 1);
        }
        var physics = frame.Physics3D;
        var overlaps = new List<Hit3D>();
        int nothing = 0, met = 0;
        for (var i = 0; i < 2000; i++)
        {
            var shape = i % 2 == 0 ? Capsule("0.3", "1.5") : Sphere(Between(0, 1).ToString());
            var at = new FixedVector3(Between(-32, 32), 0, Between(-3, 3));
            var displacement = new FixedVector3(Between(-8, 8), 0, Between(-1, 1)) * (i % 7 == 0 ? Fixed.Zero : Fixed.One);
            var cast = physics.ShapeCast(at, FixedQuaternion.Identity, shape, displacement, LayerMask.Of(2), Options);
            physics.OverlapShape(at, FixedQuaternion.Identity, shape, overlaps, LayerMask.Of(2), Options);
            if (!physics.MayMeetAlong(at, FixedQuaternion.Identity, shape, displacement, LayerMask.Of(2), Options))
            {
                Assert.Null(cast);
                Assert.Empty(overlaps);
                nothing++;
            }
            met += cast is null && overlaps.Count == 0 ? 0 : 1;
        }
        Assert.True(met > 0);
        Assert.Equal(obstacles <= 16 && !withStatic, nothing > 0);
    }
}
