/*
 * Applies effect specs to units and buildings and checks what they change: status components,
 * health, visual events and the text shown on cards. Most tests call Apply directly with a
 * DamageParameters, so the outcome can be read without stepping. The area test instead leaves an
 * ApplyEffect component on an entity and lets the stepped systems apply its effects on a schedule.
 * Expected health values follow from units starting at 100 and the wall at 600.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Tests.Effects;

public sealed unsafe class OnHitEffectTests
{
    /// <summary>
    /// A second application overwrites the damage, 5 becoming 2, and sets the time since the start
    /// back to zero. The time since the last damage is kept, so reapplying a status can neither
    /// delay nor hasten its next damage tick.
    /// </summary>
    [Theory]
    [InlineData("poison")]
    [InlineData("burn")]
    [InlineData("electric")]
    public void ReapplyingAStatusReplacesItsDamageAndRestartsOnlyTheCureClock(string status)
    {
        using var world = new EffectWorld();
        var unit = world.TaggedUnit(0);
        Status(status, 5).Apply(world.F, unit, default);
        // Without these steps the clocks would still be at their starting values and a restart
        // could not be told from no change.
        world.Step(20);
        var before = StatusOf(world.F, status, unit);

        Status(status, 2).Apply(world.F, unit, default);

        var after = StatusOf(world.F, status, unit);
        Assert.Equal(2, after.Damage);
        Assert.Equal(before.SecondsLastDamage, after.SecondsLastDamage);
        Assert.Equal(Fixed.Zero, after.SecondsSinceStarted);
        Assert.True(before.SecondsSinceStarted > Fixed.Zero);
        // Two applications leave a single visual event, so refreshing a status does not show its
        // effect again.
        Assert.Single(world.World.Events<EventSpawnVFXEntity>());
    }

    /// <summary>
    /// Electric is the fallback arm, so a misspelt status name would quietly test electric instead
    /// of failing.
    /// </summary>
    private static EffectSpec Status(string status, int damage) => status switch
    {
        "poison" => new PoisonEffectSpec { PoisonDamage = damage },
        "burn" => new BurnEffectSpec { BurnDamageForDamageOverTime = damage },
        _ => new ElectricEffectSpec { ElectricDamage = damage },
    };

    /// <summary>
    /// Poison, Burn and Electric are separate component types, so their shared values are copied
    /// into one tuple that a single test body can compare. The unit must already carry the status
    /// asked for.
    /// </summary>
    private static (int Damage, Fixed SecondsLastDamage, Fixed SecondsSinceStarted) StatusOf(Frame f, string status, EntityHandle unit) => status switch
    {
        "poison" => (f.Get<Poison>(unit).Damage, f.Get<Poison>(unit).SecondsLastDamage, f.Get<Poison>(unit).SecondsSinceStarted),
        "burn" => (f.Get<Burn>(unit).Damage, f.Get<Burn>(unit).SecondsLastDamage, f.Get<Burn>(unit).SecondsSinceStarted),
        _ => (f.Get<Electric>(unit).Damage, f.Get<Electric>(unit).SecondsLastDamage, f.Get<Electric>(unit).SecondsSinceStarted),
    };

    /// <summary>
    /// The unit loses the impact damage of 7 at once, 100 to 93, and carries a Burn with the
    /// separate damage of 2 for later ticks. The wall gets neither the impact nor the component.
    /// </summary>
    [Fact]
    public void BurnDealsItsImpactOnUnitsAndDoesNothingToBuildings()
    {
        using var world = new EffectWorld();
        var unit = world.Unit(world.RightTeam, 0);
        var wall = world.World.Wall(world.RightTeam, 3);
        var burn = new BurnEffectSpec { BurnOnImpactDamage = 7, BurnDamageForDamageOverTime = 2 };

        burn.Apply(world.F, unit, new DamageParameters { Direction = Direction.Right });
        burn.Apply(world.F, wall, new DamageParameters { Direction = Direction.Right });

        Assert.Equal((Fixed)93, world.HealthOf(unit));
        Assert.Equal(2, world.F.Get<Burn>(unit).Damage);
        Assert.Equal((Fixed)600, world.HealthOf(wall));
        Assert.False(world.F.Has<Burn>(wall));
    }

    /// <summary>
    /// The heal is damage times ratio, rounded up: 7 * 0.25 = 1.75 gives 2 and health 52, while 10
    /// * 1 gives 60. With no source entity, or a target that refuses life steal, the attacker stays
    /// at 50.
    /// </summary>
    [Theory]
    [InlineData(7, "0.25", true, false, 52)]
    [InlineData(7, "0.25", false, false, 50)]
    [InlineData(7, "0.25", true, true, 50)]
    [InlineData(10, "1", true, false, 60)]
    public void LifeStealHealsTheAttackerByTheHitRoundedUp(int damage, string ratio, bool hasSource, bool targetRefuses, int expected)
    {
        using var world = new EffectWorld();
        var attacker = world.Unit(world.LeftTeam, 0);
        var target = world.Unit(world.RightTeam, 1);
        world.Wound(attacker, 50);
        // The poison is a marker: a life steal that heals also cures, so whether it survives shows
        // if the heal took place.
        new PoisonEffectSpec { PoisonDamage = 1 }.Apply(world.F, attacker, default);
        world.F.GetPointer<Health>(target)->DoesNotAllowLifeSteal = targetRefuses;

        new LifeStealSpec { LifeStealRatio = Fixed.Parse(ratio) }.Apply(world.F, target,
            new DamageParameters { Damage = damage, SourceEntity = hasSource ? attacker : EntityHandle.None });

        Assert.Equal((Fixed)expected, world.HealthOf(attacker));
        Assert.Equal(expected == 50, world.F.Has<Poison>(attacker));
    }

    /// <summary>
    /// The spark deals 10 * 0.33 = 3.3, rounded up to 4, so a damaged ally ends at 96. With the arc
    /// count left at its default, three of four charged allies are hit; with a single charged ally
    /// the chain ends after it.
    /// </summary>
    [Theory]
    [InlineData(4, 3)]
    [InlineData(1, 1)]
    public void ASparkChainsThroughChargedAlliesUpToOneMoreThanItsArcCount(int chargedAllies, int damaged)
    {
        using var world = new EffectWorld();
        var target = world.Unit(world.RightTeam, 0);
        var allies = Enumerable.Range(1, chargedAllies).Select(i => world.Unit(world.RightTeam, i)).ToList();
        // The bystander is within reach and on the same side but carries no charge, so it shows
        // that the spark passes over uncharged units.
        var bystander = world.Unit(world.RightTeam, -1);
        // The enemy is charged and stands nearer to the target than the first ally does, so it
        // would be struck if the chain ignored sides.
        var enemy = world.Unit(world.LeftTeam, Fixed.Half);
        foreach (var unit in allies.Append(enemy).Append(target))
        {
            world.F.Set(unit, new Electric { Damage = 1 });
        }
        var spark = new SparkEffectSpec
        {
            SparkDamageRatio = Fixed.Parse("0.33"),
            ArcJumpShape = new AreaShapeConfig { ShapeType = AreaShapeKind.Sphere, SphereRadius = 10 },
        };

        spark.Apply(world.F, target, new DamageParameters { Damage = 10, Direction = Direction.Left });

        Assert.Equal(damaged, allies.Count(u => world.HealthOf(u) == 96));
        Assert.Equal(chargedAllies - damaged, allies.Count(u => world.HealthOf(u) == 100));
        // The target starts the chain but takes no spark damage itself, even though it is charged.
        Assert.Equal((Fixed)100, world.HealthOf(target));
        Assert.Equal((Fixed)100, world.HealthOf(bystander));
        Assert.Equal((Fixed)100, world.HealthOf(enemy));
        // There is one source-to-target visual for each damaged ally, which ties the number of
        // drawn arcs to the number of hits.
        Assert.Equal(damaged, world.World.Events<EventSpawnVFXSourceToTarget>().Count);
    }

    [Fact]
    public void AnAreaAffectsOtherSidesOnItsScheduleAndStopsWhenItsTimeRunsOut()
    {
        using var world = new EffectWorld();
        var enemy = world.Unit(world.RightTeam, 1);
        var friend = world.Unit(world.LeftTeam, -1);
        // The stun of 0.1 seconds is shorter than the 0.25 seconds between applications, so it has
        // worn off before the next one and each application shows up as a new stun.
        var stun = world.World.Add(new StunEffect { stunTime = Fixed.Parse("0.1") });
        var area = world.F.Create();
        world.F.Set(area, new EntityTransform { Rotation = FixedQuaternion.Identity });
        // The area belongs to the left side, which is why the unit on the right is stunned and the
        // left one, also in range, is not.
        world.F.Set(area, new TeamMember { Side = Side.Left, Team = world.LeftTeam });
        var ticks = world.TicksFor(Fixed.Parse("0.5"));
        world.F.Set(area, new ApplyEffect
        {
            Effects = world.World.List<AssetRefEffectSpec>(stun),
            TimeBetweenShots = Fixed.Parse("0.25"),
            TimeRemaining = Fixed.Parse("0.5"),
            Shape3D = AreaShape.Create(new AreaShapeConfig { ShapeType = AreaShapeKind.Sphere, SphereRadius = 5 }),
        });

        var stunnedOnTicks = new List<int>();
        // The loop runs 20 ticks beyond the area's lifetime so that an application after its end
        // would be recorded and fail the test.
        for (var tick = 1; tick <= ticks + 20; tick++)
        {
            var wasStunned = world.F.Has<Stun>(enemy);
            world.Step();
            // Only the change from not stunned to stunned is recorded; checking the component
            // alone would list every tick of the stun.
            if (!wasStunned && world.F.Has<Stun>(enemy))
            {
                stunnedOnTicks.Add(tick);
                // The empty hit comes from the left, so the unit turns right.
                Assert.Equal(Direction.Right, world.F.Get<Stun>(enemy).DirectionFacing);
            }
        }

        // The first application comes on the first tick and the second one interval later. Nothing
        // is applied when the 0.5 seconds run out.
        Assert.Equal([1, 1 + world.TicksFor(Fixed.Parse("0.25"))], stunnedOnTicks);
        Assert.False(world.F.Has<Stun>(friend));
        Assert.False(world.F.Has<ApplyEffect>(area));
        // Running out removes the ApplyEffect component but leaves the entity alive.
        Assert.True(world.F.Exists(area));
    }

    /// <summary>
    /// The ratio is shown as a whole negative percentage: 0.255 is 25.5 percent and reads -26%.
    /// </summary>
    [Theory]
    [InlineData("0.1", "-10%")]
    [InlineData("0.255", "-26%")]
    public void SlowCardTextsRoundThePercentage(string ratio, string text) =>
        Assert.Equal(text, new SlowEffectSpec { MaxSpeedReductionRatio = Fixed.Parse(ratio) }.ToString());

    /// <summary>
    /// The specs created without values pin the defaults, a slow of 10 percent and a stun of 2
    /// seconds. Burn shows its impact first and its damage over time after the plus sign.
    /// </summary>
    [Fact]
    public void CardTextsShowTheEffectNumbers()
    {
        Assert.Equal("+4", new PoisonEffectSpec { PoisonDamage = 4 }.ToString());
        Assert.Equal("3 +2", new BurnEffectSpec { BurnOnImpactDamage = 3, BurnDamageForDamageOverTime = 2 }.ToString());
        Assert.Equal("-10%", new SlowEffectSpec().ToString());
        Assert.Equal("2s", new StunEffect().ToString());
        Assert.Equal("1.5s", new StunEffect { stunTime = Fixed.Parse("1.5") }.ToString());
        Assert.Equal("25%", new LifeStealSpec { LifeStealRatio = Fixed.Parse("0.25") }.ToString());
        Assert.Equal("+33%", new SparkEffectSpec { SparkDamageRatio = Fixed.Parse("0.33") }.ToString());
    }
}
