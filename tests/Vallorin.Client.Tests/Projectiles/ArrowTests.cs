using System.Numerics;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.Headless;
using Vallorin.Presentation;
using Vallorin.Simulation;

namespace Vallorin.Client.Tests.Projectiles;

/// <summary>Arrows left behind where the simulation removes them, their shadows and their trails, on the headless backend.</summary>
public sealed class ArrowTests
{
    private static readonly EntityHandle Target = new(7, 1);
    private static readonly EntityHandle Other = new(8, 1);

    /// <summary>
    /// A unit standing at the origin: a thin arm across y = 1 (a capsule of radius 0.05 from x = -0.3 to 0.3) and
    /// another unit's body at x = 3 that the arrow's path also crosses.
    /// </summary>
    private sealed class Scene : IDisposable
    {
        public readonly HeadlessHost Host = new();
        private readonly IDisposable _current;
        public readonly ArrowStickInBodyManager Manager;
        public readonly GameObject Arm;
        public readonly GameObject OtherBody;

        public Scene()
        {
            _current = Host.Engine.MakeCurrent();
            Arm = Part(Target, "arm", new Vector3(0, 1, 0), 0.05f, 0.6f, rotated: true);
            OtherBody = Part(Other, "other body", new Vector3(3, 1, 0), 0.3f, 1.2f, rotated: false);
            Manager = new GameObject("manager").AddComponent<ArrowStickInBodyManager>();
            Host.Step();
        }

        public static GameObject Part(EntityHandle entity, string name, Vector3 at, float radius, float height, bool rotated)
        {
            var unit = new GameObject("unit " + name);
            unit.AddComponent<EntityView>().EntityRef = entity;
            var part = new GameObject(name);
            part.transform.SetParent(unit.transform, false);
            part.transform.position = at;
            // A capsule lies along its local y: turned a quarter, the arm lies along x.
            if (rotated) part.transform.localEulerAngles = new Vector3(0, 0, 90);
            var capsule = part.AddComponent<CapsuleCollider>();
            (capsule.radius, capsule.height) = (radius, height);
            return part;
        }

        public void Dispose()
        {
            _current.Dispose();
            Host.Dispose();
        }
    }

    private static EventProjectileHitUnit Hit(float x, float y, float vx, float vy, bool stick = true, bool bounce = false) => new()
    {
        UnitHit = Target,
        Position = new FixedVector3(Fixed.FromRaw((long)(x * 65536)), Fixed.FromRaw((long)(y * 65536)), Fixed.Zero),
        Velocity = new FixedVector2(Fixed.FromRaw((long)(vx * 65536)), Fixed.FromRaw((long)(vy * 65536))),
        DoesStickInBodies = stick,
        ShouldBounce = bounce,
    };

    /// <summary>
    /// The ladder of cast radii: an arrow flying down onto the arm sticks in it with the thinnest casts; one passing
    /// 0.2 beside it is found only by the 0.25 cast and bounces off; one set to bounce bounces even on a direct hit;
    /// one that does not stick, or that passes the unit by further than the widest cast while crossing another unit, leaves nothing.
    /// </summary>
    [Theory]
    [InlineData(0.0f, true, false, "stuck")]
    [InlineData(0.42f, true, false, "bounced")]
    [InlineData(0.0f, true, true, "bounced")]
    [InlineData(0.0f, false, false, "none")]
    [InlineData(4f, true, false, "none")]
    public void TheCastLadderDecidesWhetherAnArrowSticksBouncesOrVanishes(float offsetX, bool stick, bool bounce, string expected)
    {
        using var scene = new Scene();
        // Flying straight down toward y = 1 from above, offset along x from the arm's middle (its end is at 0.3).
        scene.Manager.HandleUnitHitWithProjectile(Hit(offsetX, 1.2f, 0, -20, stick, bounce));
        var copy = scene.Manager.Copies.SingleOrDefault();
        var outcome = copy is null ? "none" : copy.GetComponent<ArrowBody>() is null ? "stuck" : "bounced";
        Assert.Equal(expected, outcome);
        if (copy is null) return;
        Assert.Equal(ArrowStickInBodyManager.FollowBodyArrowName, copy.name);
        if (outcome == "stuck")
        {
            Assert.Same(scene.Arm.transform, copy.transform.parent);
            Assert.Equal(-90, copy.transform.eulerAngles.Z is > 180 ? copy.transform.eulerAngles.Z - 360 : copy.transform.eulerAngles.Z, 2);
        }
        else
        {
            Assert.Null(copy.transform.parent);
            Assert.Equal(Engine.LayerMask.NameToLayer("ProjectileRebounds"), copy.layer);
            Assert.True(copy.GetComponent<Collider>()!.enabled);
            // Bounced off at a tenth to a quarter of its speed.
            var speed = copy.GetComponent<ArrowBody>()!.velocity.Length();
            Assert.InRange(speed, 20 * 0.1f - 1e-3f, 20 * 0.25f + 1e-3f);
        }
    }

    /// <summary>
    /// In a crowd an arrow still finds its own unit: two dozen other units' parts across its path, all nearer than
    /// the arm, leave the arm as the one it sticks in.
    /// </summary>
    [Fact]
    public void AnArrowFindsItsUnitBehindACrowdOfNearerBodies()
    {
        using var scene = new Scene();
        for (var i = 0; i < 24; i++) Scene.Part(new EntityHandle(20 + i, 1), "crowd " + i, new Vector3(0, 1.3f + (i * 0.02f), 0), 0.01f, 0.4f, rotated: true);
        scene.Manager.HandleUnitHitWithProjectile(Hit(0, 1.2f, 0, -20));
        Assert.Same(scene.Arm.transform, Assert.Single(scene.Manager.Copies).transform.parent);
    }

    /// <summary>A stuck arrow moves with the body part it is in, and every copy is gone five seconds after it was made.</summary>
    [Fact]
    public void AStuckArrowFollowsItsBodyPartAndVanishesAfterFiveSeconds()
    {
        using var scene = new Scene();
        scene.Manager.HandleUnitHitWithProjectile(Hit(0, 1.2f, 0, -20));
        var copy = scene.Manager.Copies.Single();
        var before = copy.transform.position;
        scene.Arm.transform.position += new Vector3(0.5f, 0.25f, 0);
        Assert.Equal(before + new Vector3(0.5f, 0.25f, 0), copy.transform.position);
        scene.Host.StepSeconds(4.9);
        Assert.True(copy.Exists() && copy.activeInHierarchy);
        scene.Host.StepSeconds(0.2);
        // Gone from the picture and off the body; kept switched off for the next arrow.
        Assert.False(copy.activeInHierarchy);
        Assert.Null(copy.transform.parent);
        Assert.Empty(scene.Manager.Copies);
        Assert.Equal(1, scene.Manager.FreeCopies);
    }

    /// <summary>
    /// A copy used again looks as one made new: one that bounced (a body, its collider on, the rebound layer) and then
    /// sticks has none of that and sits in the part it hit, turned its way, at its own scale; one that stuck in a
    /// mirrored unit and then bounces is at the root, lying in the ground. Copies run out in the order they were
    /// made, each five seconds after its own making.
    /// </summary>
    [Fact]
    public void ACopyUsedAgainIsAsOneMadeNewAndEachRunsOutOnItsOwnTime()
    {
        using var scene = new Scene();
        scene.Manager.HandleUnitHitWithProjectile(Hit(0, 1.2f, 0, -20, bounce: true));
        var first = scene.Manager.Copies.Single();
        var fresh = (Layer: ProjectileViews.NewArrowCopy().layer, Scale: Vector3.One);
        scene.Host.StepSeconds(5.1);
        Assert.Equal(1, scene.Manager.FreeCopies);

        scene.Manager.HandleUnitHitWithProjectile(Hit(0, 1.2f, 0, -20));
        var stuck = scene.Manager.Copies.Single();
        Assert.Same(first, stuck);
        Assert.True(stuck.activeSelf);
        Assert.Null(stuck.GetComponent<ArrowBody>());
        Assert.Equal(fresh.Layer, stuck.layer);
        Assert.False(stuck.GetComponent<Collider>()!.enabled);
        Assert.Same(scene.Arm.transform, stuck.transform.parent);
        Assert.Equal(-90, stuck.transform.eulerAngles.Z is > 180 ? stuck.transform.eulerAngles.Z - 360 : stuck.transform.eulerAngles.Z, 2);
        Assert.Equal(fresh.Scale, stuck.transform.lossyScale);
        Assert.True(stuck.GetComponent<ArrowCopy>()!.inFlightArrow!.activeSelf);

        // The unit turns left (mirrored) while its arrow is in it; a second arrow comes 2.5 s later.
        scene.Arm.transform.parent!.localScale = new Vector3(-1, 1, 1);
        scene.Host.StepSeconds(2.5);
        scene.Manager.HandleUnitHitWithProjectile(Hit(0, 1.2f, 0, -20));
        var second = scene.Manager.Copies[^1];
        Assert.NotSame(stuck, second);
        scene.Host.StepSeconds(2.6);
        Assert.False(stuck.activeSelf);
        Assert.True(second.activeSelf);
        Assert.Same(second, Assert.Single(scene.Manager.Copies));

        scene.Manager.HandleUnitHitWithProjectile(Hit(0, 1.2f, 0, -20, bounce: true));
        var bounced = scene.Manager.Copies[^1];
        Assert.Same(stuck, bounced);
        Assert.Null(bounced.transform.parent);
        Assert.Equal(fresh.Scale, bounced.transform.localScale);
        Assert.NotNull(bounced.GetComponent<ArrowBody>());
        Assert.Equal(Engine.LayerMask.NameToLayer("ProjectileRebounds"), bounced.layer);
        Assert.False(bounced.GetComponent<ArrowCopy>()!.inFlightArrow!.activeSelf);
    }

    /// <summary>A copy stuck in a unit whose object is destroyed goes with it and is never handed out again.</summary>
    [Fact]
    public void ACopyDestroyedWithItsUnitIsNotUsedAgain()
    {
        using var scene = new Scene();
        scene.Manager.HandleUnitHitWithProjectile(Hit(0, 1.2f, 0, -20));
        var copy = scene.Manager.Copies.Single();
        EngineObject.Destroy(scene.Arm.transform.parent!.gameObject);
        scene.Host.StepSeconds(5.1);
        Assert.False(copy.Exists());
        Assert.Equal(0, scene.Manager.FreeCopies);
        Assert.Empty(scene.Manager.Copies);
        scene.Manager.HandleProjectileRemovedAtMaxRange(new EventProjectileRemovedAtMaxRange
        {
            Position = new FixedVector3(10, 2, 0),
            Velocity = new FixedVector2(-30, 0),
            DoesStickInBodies = true,
        });
        Assert.True(Assert.Single(scene.Manager.Copies).Exists());
    }

    /// <summary>An arrow out of range tumbles on at 40 to 60 % of its speed, lying in the ground, and comes to rest on the ground line.</summary>
    [Fact]
    public void AnArrowOutOfRangeTumblesOnAndComesToRest()
    {
        using var scene = new Scene();
        var ev = new EventProjectileRemovedAtMaxRange
        {
            Position = new FixedVector3(10, 2, 0),
            Velocity = new FixedVector2(-30, 0),
            DoesStickInBodies = true,
        };
        scene.Manager.HandleProjectileRemovedAtMaxRange(ev);
        scene.Manager.HandleProjectileRemovedAtMaxRange(new EventProjectileRemovedAtMaxRange { Position = ev.Position, Velocity = ev.Velocity });
        var copy = scene.Manager.Copies.Single();
        var body = copy.GetComponent<ArrowBody>()!;
        Assert.InRange(body.velocity.X, -30 * 0.6f, -30 * 0.4f);
        Assert.Equal(0, body.velocity.Y);
        var art = copy.GetComponent<ArrowCopy>()!;
        Assert.False(art.inFlightArrow!.activeSelf);
        // The arrows lying in the ground were made switched off: the one shown has woken its skeleton.
        var lying = Assert.Single(art.inGroundArrows, a => a.activeSelf);
        Assert.True(lying.GetComponent<Engine.Skeleton.SkeletonComponent>() is { isActiveAndEnabled: true, IsValid: true });
        scene.Host.StepSeconds(2);
        Assert.True(body.IsResting);
        Assert.Equal(copy.transform.position.Z * EntityViewSynchroniser.DepthLift, copy.transform.position.Y, 4);
    }

    /// <summary>The shadow is long when the arrow flies flat, nothing when it flies straight up or down, and points the way it flies.</summary>
    [Theory]
    [InlineData(0, 5, 0)]
    [InlineData(0, -5, 0)]
    [InlineData(-10, 0, -2)]
    [InlineData(10, 0, 2)]
    [InlineData(3, -4, 1.2f)]
    [InlineData(-3, 4, -1.2f)]
    [InlineData(0, 0, 0)]
    public void TheShadowsLengthFollowsTheFlightsSlope(float vx, float vy, float expected) =>
        Assert.Equal(expected, ArrowShadowView.ShadowXScale(new Vector2(vx, vy), 2), 4);

    /// <summary>
    /// The trail lives from its least to its most lifetime as the speed runs over its range (clamped outside it);
    /// once landed it shrinks by the fraction 4 × frame time each frame and stops growing.
    /// </summary>
    [Fact]
    public void TheTrailFollowsTheSpeedAndShrinksAwayOnceLanded()
    {
        using var host = new HeadlessHost();
        using var _ = host.Engine.MakeCurrent();
        var go = new GameObject("trail");
        var trail = go.AddComponent<TrailRenderer>();
        var rule = go.AddComponent<SetTrailLifetimeFromProjectileVelocity>();
        (rule.minLifetime, rule.maxLifetime, rule.minVelocity, rule.maxVelocity) = (0.1f, 0.3f, 10, 30);
        Assert.Equal(0.2f, rule.Lifetime(0, 20, 1 / 60f), 5);
        Assert.Equal(0.1f, rule.Lifetime(0, 2, 1 / 60f), 5);
        Assert.Equal(0.3f, rule.Lifetime(0, 90, 1 / 60f), 5);

        rule.inMatch = () => true;
        host.Step();
        // Moving 0.5 a frame at 60 frames a second is 30 per second: the longest trail.
        for (var i = 0; i < 3; i++)
        {
            go.transform.position += new Vector3(0.5f, 0, 0);
            host.Step();
        }
        Assert.Equal(30, rule.Velocity, 2);
        Assert.Equal(0.3f, trail.time, 4);
        rule.HasLanded();
        host.Step();
        Assert.Equal(0.3f * (1 - 4 / 60f), trail.time, 4);
        Assert.False(trail.emitting);

        rule.inMatch = () => false;
        host.Step();
        Assert.Equal(rule.maxLifeTimePreview, trail.time);
    }
}
