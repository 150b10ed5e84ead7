/*
 * Checks an arrow's life from flight to removal: range, who it may hit, headshots, parries, shells
 * and landing. The Arrow helper builds the projectile by hand, so no bow or aiming takes part, and
 * the shooter only lends its side and its handle. Tests then step the world and read three kinds
 * of result: whether the arrow still exists, the health of the units, which starts at 100, and the
 * events raised. Distances follow from sixty steps a second, so speed 10 covers about 0.17 a step.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Tests.Units;

public sealed unsafe class ProjectileTests
{
    /// <summary>An arrow of <paramref name="shooter"/>'s side at (x, y, z) flying with <paramref name="velocity"/>.</summary>
    private static EntityHandle Arrow(UnitWorld world, EntityHandle shooter, FixedVector3 position, FixedVector2 velocity,
        EntityHandle intended = default, string range = "30")
    {
        var arrow = world.F.Create();
        world.F.Set(arrow, new EntityTransform { Position = position, Rotation = FixedQuaternion.Identity });
        world.F.Set(arrow, PhysicsCollider3D.Create(Shape3D.CreateSphere(Fixed.FromRaw(6554)), 3, isTrigger: true));
        // The arrow gets its own TeamMember from the shooter, and its own Damage below, so telling
        // friend from enemy and dealing damage don't need the shooter to be alive later.
        world.F.Set(arrow, world.F.Get<TeamMember>(shooter));
        world.F.Set(arrow, new Projectile
        {
            SourceEntity = shooter, Damage = 10, Gravity = 10, Velocity = velocity, IntendedTarget = intended,
            MaxDistanceXTravelDistanceRemaining = Fixed.Parse(range), ZHitAreaForNonIntendedTarget = Fixed.Half,
            TimeToLiveOnceLandedOnGround = 3,
        });
        return arrow;
    }

    private static FixedVector3 At(string x, string y, string z = "0") => new(Fixed.Parse(x), Fixed.Parse(y), Fixed.Parse(z));

    [Fact]
    public void AnArrowShotStraightUpNeverLosesRange()
    {
        using var world = new UnitWorld();
        var shooter = world.Unit(world.Team(Side.Left), 0);
        // Range is used up by horizontal travel only, so with X velocity 0 even 0.01 must remain
        // untouched. Starting at height 30 keeps the ground out of it: after 60 steps the rise of
        // 5 and the fall of 5 about cancel out.
        var arrow = Arrow(world, shooter, At("0", "30"), new FixedVector2(0, 5), range: "0.01");

        world.Step(60);

        Assert.True(world.F.Exists(arrow));
        Assert.Equal(Fixed.Parse("0.01"), world.F.Get<Projectile>(arrow).MaxDistanceXTravelDistanceRemaining);
    }

    [Fact]
    public void AnArrowIsRemovedAtTheEndOfItsRange()
    {
        using var world = new UnitWorld();
        var shooter = world.Unit(world.Team(Side.Left), 0);
        var arrow = Arrow(world, shooter, At("0", "30"), new FixedVector2(6, 0), range: "1");

        // Speed 6 covers 0.1 a step, so the range of 1 is used up after about 10 steps; the
        // eleventh leaves room for fixed-point truncation.
        world.Step(11);

        Assert.False(world.F.Exists(arrow));
        Assert.Single(world.Events<EventProjectileRemovedAtMaxRange>());
    }

    [Theory]
    // intended target given, bystander depth, bystander hit
    [InlineData(true, "0.4", true)]
    [InlineData(true, "0.55", false)]
    [InlineData(false, "0.55", true)]
    public void ComputerArrowsPassBystandersOutsideTheDepthBand(bool intended, string depth, bool hit)
    {
        using var world = new UnitWorld();
        var shooter = world.Unit(world.Team(Side.Left), 0);
        var right = world.Team(Side.Right);
        var target = world.Unit(right, 20);
        // The band is the arrow's ZHitAreaForNonIntendedTarget of 0.5. Depth 0.4 lies inside it
        // and 0.55 outside, yet 0.55 is still hit when no target is intended, so the band and not
        // the collider's size lets the arrow pass.
        var bystander = world.Unit(right, 2, Fixed.Parse(depth));
        Arrow(world, shooter, At("1", "0.5"), new FixedVector2(10, 0), intended ? target : default);

        // Twenty steps carry the arrow about 3.3, from x 1 past the bystander at 2 but nowhere
        // near the intended target at 20.
        world.Step(20);

        Assert.Equal(hit, world.HealthOf(bystander) < 100);
    }

    [Fact]
    public void AnArrowPassesFriendsAndOtherProjectiles()
    {
        using var world = new UnitWorld();
        var left = world.Team(Side.Left);
        var shooter = world.Unit(left, 0);
        var friend = world.Unit(left, 2);
        // An arrow takes its side from its shooter, so a unit of the right side is needed to get
        // an arrow hostile to the first one.
        var enemyShooter = world.Unit(world.Team(Side.Right), 30);
        var ours = Arrow(world, shooter, At("1", "0.5"), new FixedVector2(10, 0));
        var theirs = Arrow(world, enemyShooter, At("3", "0.5"), new FixedVector2(-10, 0));

        world.Step(3);

        Assert.Equal((Fixed)100, world.HealthOf(friend));
        Assert.True(world.F.Exists(ours));
        Assert.True(world.F.Exists(theirs));
    }

    [Theory]
    // arrow height, target is a statue (no movement), expected headshot
    [InlineData("0.5", false, false)]
    [InlineData("0.9", false, true)]
    [InlineData("0.9", true, false)]
    public void AHighHitOnAUnitIsACriticalHeadshotButNotOnAStatue(string height, bool statue, bool headshot)
    {
        using var world = new UnitWorld();
        var shooter = world.Unit(world.Team(Side.Left), 0);
        var target = world.Unit(world.Team(Side.Right), 2);
        if (statue)
        {
            // Movement is what tells a unit from a statue here: without it the same hit at 0.9
            // counts as an ordinary one.
            world.F.Remove<Movement>(target);
        }
        Arrow(world, shooter, At("1.2", height), new FixedVector2(10, 0));

        world.Step(8);

        var hit = Assert.Single(world.Events<EventProjectileHitUnit>());
        Assert.Equal(headshot, (bool)hit.DamageParameters.IsHeadshot);
        Assert.Equal(headshot, (bool)hit.DamageParameters.IsCrit);
        // A headshot deals 10 × 1.2 = 12 and leaves 88, while an ordinary hit deals the arrow's 10
        // and leaves 90.
        Assert.Equal(headshot ? (Fixed)(100 - 12) : (Fixed)90, world.HealthOf(target));
    }

    [Fact]
    public void AnArrowOnAParryingUnitDealsNothingAndBounces()
    {
        using var world = new UnitWorld();
        var shooter = world.Unit(world.Team(Side.Left), 0);
        var target = world.Unit(world.Team(Side.Right), 2);
        world.F.Set(target, new Parry { NumStunsLeft = 1, SecondsLeft = 5, SecondsLeftToStun = 5 });
        var arrow = Arrow(world, shooter, At("1.2", "0.5"), new FixedVector2(10, 0));

        world.Step(8);

        // A parried arrow still raises the hit event, with ShouldBounce set, and is still removed;
        // only the damage is dropped.
        Assert.True(Assert.Single(world.Events<EventProjectileHitUnit>()).ShouldBounce);
        Assert.Equal((Fixed)100, world.HealthOf(target));
        Assert.False(world.F.Exists(arrow));
    }

    [Fact]
    public void AnArrowWhoseShooterDiedStillHitsWithTheDataItCarries()
    {
        using var world = new UnitWorld();
        var shooter = world.Unit(world.Team(Side.Left), 0);
        var target = world.Unit(world.Team(Side.Right), 2);
        Arrow(world, shooter, At("1.2", "0.5"), new FixedVector2(10, 0));
        // The shooter is gone before the first step, so SourceEntity no longer leads to a living
        // unit and the 10 damage must come from the arrow.
        world.F.Destroy(shooter);
        world.F.EndTick();

        world.Step(8);

        Assert.Equal((Fixed)90, world.HealthOf(target));
        Assert.Single(world.Events<EventProjectileHitUnit>());
    }

    [Theory]
    [InlineData("0.2", true)]
    [InlineData("0.95", false)]
    public void AnArrowInsideAShellPassesAndOneAtItsSurfaceHits(string distanceFromCentre, bool ignored)
    {
        using var world = new UnitWorld();
        var shooter = world.Unit(world.Team(Side.Left), 0);
        var dome = world.Unit(world.Team(Side.Right), 5);
        world.F.Set(dome, PhysicsCollider3D.Create(Shape3D.CreateSphere(1), 1));
        // The dome has radius 1 and a shell about 0.1 deep, so its solid part lies between roughly
        // 0.9 and 1 from the centre. An arrow at 0.2 is in the hollow and flies on, while one at
        // 0.95 is in the shell and hits.
        world.F.Set(dome, new ProjectileCustomCollisionCheck { IsShell = true, ShellDepth = Fixed.FromRaw(6554) });
        // 64 raw is about 0.001 a second, so the arrow practically stays at the distance under
        // test during the one step.
        var arrow = Arrow(world, shooter, At("5", "0") + new FixedVector3(Fixed.Parse(distanceFromCentre), 0, 0), new FixedVector2(Fixed.FromRaw(64), 0));

        world.Step();

        Assert.Equal(ignored, world.F.Exists(arrow));
        Assert.Equal(ignored, world.HealthOf(dome) == 100);
    }

    [Fact]
    public void AnArrowThatMeetsTheGroundStaysForItsLandedTime()
    {
        using var world = new UnitWorld();
        world.Context.SetStaticColliders3D([new StaticCollider3D
        {
            // The box sizes are half extents: a half height of 0.5 centred at -0.5 puts the top at
            // y 0, and a half width of 50 reaches under the arrow at x 30.
            Shape = Shape3D.CreateBox(new FixedVector3(50, Fixed.Half, 10)), Position = At("0", "-0.5"), Rotation = FixedQuaternion.Identity,
        }]);
        var shooter = world.Unit(world.Team(Side.Left), 0);
        var arrow = Arrow(world, shooter, At("30", "0.3"), new FixedVector2(5, -5));

        world.Step(10);
        Assert.True(world.F.Exists(arrow));
        // Once landed, the arrow loses its collider, so it can lie there without hitting anything
        // more.
        Assert.False(world.F.Has<PhysicsCollider3D>(arrow));
        Assert.Single(world.Events<EventProjectileHitAnything>());

        // The landed time of 3 seconds is 180 steps. The arrow landed during the first 10, so the
        // time has run out by the end of these.
        world.Step(180);
        Assert.False(world.F.Exists(arrow));
    }
}
