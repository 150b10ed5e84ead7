/*
 * Tests the leap and the shield bash, two abilities that share a movement window, a strike on the
 * enemy in front and a stun. Theories switch between them with a flag, and the Leap and Bash
 * factories give both the same window, length and push. Tests of movement and damage cast by hand
 * and step the world, the level-target test calls LeapStrike directly, and the AI test runs just
 * the casting system.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Tests.Abilities;

public sealed unsafe class LeapStrikeTests
{
    /// <summary>At 60 ticks per second frames(0.2) is 11 (11.9996 truncated) and frames(0.5) is 30.</summary>
    [Theory]
    [InlineData(false, 10, 0)]
    [InlineData(false, 11, 1)]
    [InlineData(false, 29, 1)]
    [InlineData(false, 30, 0)]
    [InlineData(true, 11, -1)]
    public void TheUnitRunsOnlyInsideTheWindowAlongItsFacingOrAgainstItForTheBash(bool bash, int framesAfterCast, int expectedX)
    {
        // The window includes its first frame and excludes its last: still at 10, running at 11
        // and 29, still again at 30. The bash moves toward negative x while the unit keeps facing
        // right, so facing and movement must remain separate.
        using var world = new AbilityWorld();
        var unit = world.Unit(world.Left, 0, bash ? Bash(world) : Leap(world));
        world.Cast(unit);
        var castFrame = world.F.Number;

        world.StepTo(castFrame + framesAfterCast);

        Assert.Equal(new FixedVector2(expectedX, 0), world.F.Get<Movement>(unit).MoveVector);
        Assert.Equal(Direction.Right, world.F.Get<Movement>(unit).DirectionFacing);
    }

    /// <summary>
    /// The strike hits the enemy in front at the hit event: the leap deals its own damage, the bash always 50
    /// (its BonusDamage is not read); a blow on a target facing away is a crit, which raises it; either way the target is stunned.
    /// </summary>
    [Theory]
    [InlineData(false, Direction.Left, 30, false)]
    [InlineData(true, Direction.Left, 50, false)]
    [InlineData(false, Direction.Right, 30, true)]
    public void TheStrikeDamagesPushesAndStunsTheEnemyInFront(bool bash, Direction targetFacing, int damage, bool crit)
    {
        using var world = new AbilityWorld();
        var unit = world.Unit(world.Left, 0, bash ? Bash(world) : Leap(world));
        var target = world.World.Unit(world.Right, 1);
        // The target stands to the striker's right, so facing left means looking at the striker,
        // and facing right exposes its back and makes the blow a crit.
        world.F.GetPointer<Movement>(target)->DirectionFacing = targetFacing;
        world.Cast(unit);

        // The hit event lies at raw 19661, about 0.3 s or 18 ticks, so 40 ticks are enough for the
        // blow to land.
        world.World.Step(40);

        var hit = Assert.Single(world.World.Events<EventUnitDamaged>()).DamageParameters;
        Assert.Equal(crit, (bool)hit.IsCrit);
        if (crit)
        {
            // The crit case checks only that damage exceeds the base 30, so the test does not
            // depend on the size of the crit bonus.
            Assert.True(hit.Damage > damage);
        }
        else
        {
            Assert.Equal((Fixed)damage, hit.Damage);
        }
        Assert.Equal(Direction.Right, hit.Direction);
        Assert.Equal(unit, hit.SourceEntity);
        Assert.True(world.F.Has<Stun>(target));
    }

    [Fact]
    public void ATargetLevelWithTheStrikerIsStruckToTheRight()
    {
        using var world = new AbilityWorld();
        var unit = world.Unit(world.Right, 0, Leap(world));
        // Both units stand at x 0, so the difference in position gives no direction. The strike
        // must still find the target and falls back to right, even for a striker from the right
        // team.
        var target = world.World.Unit(world.Left, 0);

        Assert.Equal(target, LeapStrike.FindTargetToHit(world.F, unit));
        LeapStrike.DamageTarget(world.F, unit, 30, 1);

        Assert.Equal(Direction.Right, Assert.Single(world.World.Events<EventUnitDamaged>()).DamageParameters.Direction);
    }

    [Fact]
    public void NoEnemyInTheBoxMeansNoStrikeAndTheLeapRunsToItsEnd()
    {
        using var world = new AbilityWorld();
        var unit = world.Unit(world.Left, 0, Leap(world));
        // The enemy stands behind the striker and the ally in front, so each fails a different
        // condition for being hit.
        world.World.Unit(world.Right, -1);
        world.World.Unit(world.Left, 1);
        world.Cast(unit);

        // Eighty ticks exceed the 1 s ability, 60 ticks, so it must have ended by itself. A
        // nonzero LastCastEndFrame shows that the end was also recorded for the cooldown.
        world.World.Step(80);

        Assert.Empty(world.World.Events<EventUnitDamaged>());
        Assert.False(world.Ability(unit).IsActivated);
        Assert.NotEqual(0, world.Ability(unit).Cooldown.LastCastEndFrame);
    }

    /// <summary>A motionless target straight ahead: the leap needs strictly more than 2 and less than 3 in x, and faces it.</summary>
    [Theory]
    [InlineData("2", Direction.Right, false)]
    [InlineData("2.01", Direction.Right, true)]
    [InlineData("2.99", Direction.Right, true)]
    [InlineData("3", Direction.Right, false)]
    [InlineData("2.5", Direction.Left, false)]
    public void TheAiLeapsOnlyFromLeapingDistance(string distance, Direction facing, bool leaps)
    {
        // Both limits are exclusive: 2 and 3 are refused, 2.01 and 2.99 accepted. Distances arrive
        // as strings because a Fixed cannot be an attribute argument.
        using var world = new AbilityWorld();
        var unit = world.Unit(world.Left, 0, Leap(world));
        var target = world.World.Unit(world.Right, Fixed.Parse(distance));
        world.F.Set(unit, new AiTargeter { CurrentTarget = target });
        world.F.GetPointer<Movement>(unit)->DirectionFacing = facing;

        // Running this system alone keeps both units in place, so the decision is made on exactly
        // the distance given.
        new Vallorin.Simulation.Systems.AbilityCastingAiSystem().Update(world.F);

        Assert.Equal(leaps, (bool)world.Ability(unit).IsActivated);
    }

    private static BralvekJump Leap(AbilityWorld world) => world.Add(new BralvekJump
    {
        Damage = 30, PushPower = 2, SecondsWindingUp = Fixed.FromRaw(13107), SecondsToLeapFor = Fixed.Half, AbilityLength = 1,
        JumpAnimations = [world.World.Animation(1, (Fixed.FromRaw(19661), "Hit"))],
    });

    /// <summary>
    /// The hit event is spelled "hit" here but "Hit" for the leap, so take care not to unify the
    /// names when editing these factories.
    /// </summary>
    private static KordaneShieldBash Bash(AbilityWorld world) => world.Add(new KordaneShieldBash
    {
        BonusDamage = 30, PushPower = 2, SecondsWindingUp = Fixed.FromRaw(13107), SecondsToLeapFor = Fixed.Half, AbilityLength = 1,
        JumpAnimations = [world.World.Animation(1, (Fixed.FromRaw(19661), "hit"))],
    });
}
