/*
 * Covers the lightning storm: firing, drifting and ending as an entity, the spell that creates it,
 * and the computer's rule for casting it. Most storm tests build the entity through the Storm
 * helper and step the world, counting live bolts as shots. The spell test calls Cast and
 * WindUpComplete itself, in the order the casting system would reach them, and the computer test
 * reads the signals recorded by the world's CastProbe.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Tests.Spells.Lightning;

public sealed unsafe class LightningStormTests
{
    [Fact]
    public void AStormStrikesTheWholeDamageRoundedDownAndWaitsBetweenShots()
    {
        // The bolt delay is about 92 ticks, longer than the test runs, so no bolt strikes and the
        // number of bolts equals the number of shots.
        using var world = new LightningWorld(Fixed.FromRaw(100000));
        var enemy = world.Unit(world.RightTeam, 1);
        var storm = Storm(world, Side.Left, damage: Fixed.Parse("12.75"), timeBetweenShots: Fixed.Half);

        world.Step();

        var bolt = Assert.Single(world.Bolts());
        var lightning = world.F.Get<Vallorin.Simulation.Lightning>(bolt);
        Assert.Equal((12, EntityHandle.None, enemy), (lightning.Damage, lightning.Source, lightning.Target));
        Assert.Equal(Fixed.Half, world.F.Get<LightningStorm>(storm).TimeBetweenShots);
        // The first shot sets the wait to 32768 raw. Thirty ticks remove 32760 and leave 8, so the
        // second shot comes only on the tick after.
        world.Step(30);
        Assert.Single(world.Bolts());
        world.Step();
        Assert.Equal(2, world.Bolts().Count);
    }

    [Fact]
    public void AStormWithoutATargetKeepsTryingAndStrikesOnTheFirstTickOneIsInItsBox()
    {
        using var world = new LightningWorld(Fixed.One);
        var storm = Storm(world, Side.Left, damage: 10, timeBetweenShots: 1);
        // Neither unit is a target: this enemy stands outside the box of extent 2, and the unit at
        // 0 is on the storm's own side.
        world.Unit(world.RightTeam, 10);
        world.Unit(world.LeftTeam, 0);

        world.Step(20);
        Assert.Empty(world.Bolts());
        // The timer keeps falling while there is nothing to hit, which is why the next enemy is
        // struck without a new wait.
        Assert.True(world.F.Get<LightningStorm>(storm).TimeUntilNextShot < Fixed.Zero);

        var enemy = world.Unit(world.RightTeam, 1);
        world.Step();

        Assert.Equal(enemy, world.F.Get<Vallorin.Simulation.Lightning>(Assert.Single(world.Bolts())).Target);
        // The wait restarts at the full second. Time overdue is not carried over, so a long idle
        // storm does not fire a burst.
        Assert.Equal((Fixed)1, world.F.Get<LightningStorm>(storm).TimeUntilNextShot);
    }

    /// <summary>One tick at 60 a second is raw 1092; the side's sign goes on the speed before the floored product.</summary>
    [Theory]
    [InlineData(Side.Left, 65536, 1092)]
    [InlineData(Side.Right, 65536, -1092)]
    [InlineData(Side.Left, 3, 0)]
    [InlineData(Side.Right, 3, -1)]
    public void AStormDriftsTowardTheEnemy(Side side, long rawVelocity, long rawX)
    {
        using var world = new LightningWorld();
        // A speed of 3 raw moves 3 * 1092 / 65536, about 0.05 raw, which floors to 0. With the
        // sign applied first, -0.05 floors to -1; negating afterwards would give 0 for the right
        // side.
        var storm = Storm(world, side, damage: 10, timeBetweenShots: 1, velocity: Fixed.FromRaw(rawVelocity));

        world.Step();

        Assert.Equal(rawX, world.F.Get<EntityTransform>(storm).Position.X.RawValue);
    }

    [Fact]
    public void AStormEndsOnceItsTimeIsBelowZeroAndFadesForFiveSeconds()
    {
        using var world = new LightningWorld();
        var storm = Storm(world, Side.Left, damage: 10, timeBetweenShots: 1, remaining: Fixed.FromRaw(2184));

        // Two ticks bring 2184 to exactly 0 and the storm lives on; it ends on the third. A bolt
        // differs, as it already strikes at zero.
        world.Step(2);
        Assert.True(world.F.Has<LightningStorm>(storm));
        world.Step();

        Assert.False(world.F.Has<LightningStorm>(storm));
        Assert.Equal((Fixed)5, world.F.Get<RemoveAfterTime>(storm).TimeUntilRemoval);
    }

    [Fact]
    public void TheSpellShowsItsCastAndPutsItsStormOnTheCastersSideAtTheCastX()
    {
        using var world = new LightningWorld();
        // The team member is left blank here, so the side and team checked below must have been
        // filled in when the storm was created.
        var prototype = world.World.Add(new EntityTemplate
        {
            Prototypes = [new EntityTransform_Prototype(), new TeamMember_Prototype(), new LightningStorm_Prototype { TimeRemaining = 5 }],
        });
        var spell = world.World.Add(new LightningStormSpellSpec { SpellEntityPrototype = prototype, CastVFX = world.World.Add(new VFXSpec()) });
        var position = new FixedVector2(3, 2);

        spell.Cast(world.F, world.RightTeam, position);
        spell.WindUpComplete(world.F, new SpellCasting { TeamEntityRef = world.RightTeam, CommandPosition = position });

        var vfx = Assert.Single(world.Events<EventSpawnVFX>());
        // The command's second coordinate becomes z in the world. The effect keeps it, while the
        // storm itself is placed at z 0.
        Assert.Equal((spell.CastVFX, new FixedVector3(3, 0, 2), Direction.Left), (vfx.AssetRefEffectSpec, vfx.Position, vfx.Direction));
        var filter = world.F.Filter<LightningStorm>();
        Assert.True(filter.Next(out var storm, out LightningStorm _));
        Assert.Equal(new FixedVector3(3, 0, 0), world.F.Get<EntityTransform>(storm).Position);
        var member = world.F.Get<TeamMember>(storm);
        Assert.Equal((Side.Right, world.RightTeam), (member.Side, member.Team));
    }

    /// <summary>The computer casts when the two fronts are strictly nearer than the trigger distance 7, on the enemy front.</summary>
    [Theory]
    [InlineData(-2, 4, true)]
    [InlineData(-3, 4, false)]
    [InlineData(10, 4, true)]
    [InlineData(12, 4, false)]
    public void TheComputerCastsTheStormOnTheEnemyFrontOnceTheFrontsAreClose(int ownFront, int enemyFront, bool casts)
    {
        using var world = new LightningWorld();
        // The gap counts whichever front is ahead: 10 against 4 is 6 apart and casts, 12 against 4
        // is 8 apart and does not. A gap of exactly 7, as with -3 and 4, does not cast either.
        world.SetFront(Side.Left, ownFront);
        world.SetFront(Side.Right, enemyFront);
        var spell = new LightningStormSpellSpec();
        // This card is not among the world's assets; the rule only has to pass the reference on.
        var card = new AssetRefSlottableSpec(new AssetGuid(7));

        spell.AiCastUpdate(world.F, card, world.LeftTeam);

        (EntityHandle, PlayerSlot, AssetRefSlottableSpec, FixedVector2)[] expected = casts ? [(world.LeftTeam, default, card, new FixedVector2(enemyFront, 0))] : [];
        // The player is left at its default because no player stands behind a computer cast.
        Assert.Equal(expected, world.Casts.Casts);
    }

    /// <summary>
    /// Places a storm at the origin. TimeUntilNextShot is left at zero, so the first shot is due on
    /// the first tick, and the 60 seconds used when no time is given outlast the tests that don't
    /// check the ending.
    /// </summary>
    private static EntityHandle Storm(LightningWorld world, Side side, Fixed damage, Fixed timeBetweenShots, Fixed velocity = default, Fixed? remaining = null)
    {
        var storm = world.F.Create();
        world.F.Set(storm, EntityTransform.Create(FixedVector3.Zero));
        world.F.Set(storm, new TeamMember { Side = side, Team = side == Side.Left ? world.LeftTeam : world.RightTeam });
        world.F.Set(storm, new LightningStorm
        {
            DamagePerShot = damage, Extents = 2, TimeBetweenShots = timeBetweenShots, TimeRemaining = remaining ?? 60, VelocityX = velocity,
        });
        return storm;
    }
}
