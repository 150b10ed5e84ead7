/*
 * Exercises the shared spell rules through the fulminate spell, from single calculations up to
 * whole casts. The first tests call the aiming and target checks directly. The later ones step the
 * world, so that the AI picks a target, turns the mage, starts the cast and lets the animation
 * events fire it. A published warning shows that a cast began, and a sound or damage event shows
 * that it fired.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Tests.Mages;

/// <summary>The rules every battle-mage spell shares: aiming, reach, choice of target and the events that fire it.</summary>
public sealed unsafe class GenericSpellTests
{
    /// <summary>
    /// Left subtracts the range (20 - 6 = 14) and Right adds it (-3 + 4 = 1). None counts as Left:
    /// 5 - 2 = 3. Only x moves, while y and z are kept.
    /// </summary>
    [Theory]
    [InlineData(Direction.Left, 20, 6, 14)]
    [InlineData(Direction.Right, 20, 6, 26)]
    [InlineData(Direction.Right, -3, 4, 1)]
    [InlineData(Direction.None, 5, 2, 3)]
    public void TheDamagePointLiesRangeAheadAlongTheFacing(Direction facing, int x, int range, int expectedX)
    {
        // No world is needed, because the point depends only on the range, the transform and the
        // facing.
        var spell = new EzrovantFulminateSpec { Range = range };
        var transform = new EntityTransform { Position = new FixedVector3(x, 1, 2) };

        var point = spell.DamagePosition(transform, new Movement { DirectionFacing = facing });

        Assert.Equal(new FixedVector3(expectedX, 1, 2), point);
    }

    /// <summary>Range 6 and radius 2 reach 7.5 in three dimensions; allies are never targets.</summary>
    [Theory]
    [InlineData("7.5", "0", true, true)]
    [InlineData("7.51", "0", true, false)]
    [InlineData("4.5", "6", true, true)]
    [InlineData("4.6", "6", true, false)]
    [InlineData("1", "0", false, false)]
    public void AnEnemyIsInReachUpToRangePlusThreeQuartersOfTheRadius(string x, string z, bool enemy, bool expected)
    {
        using var world = new MageWorld();
        var spell = world.Add(new EzrovantFulminateSpec { Range = 6, DamageRadius = 2, Animations = [world.Animation()] });
        var mage = world.Mage(spell, 0);
        var other = enemy ? world.Enemy(Fixed.Parse(x), Fixed.Parse(z)) : world.Ally(Fixed.Parse(x), Fixed.Parse(z));

        // The limit is 6 + 0.75 * 2 = 7.5 and is itself in reach. At (4.5, 6) the squared distance
        // is 20.25 + 36 = 56.25, exactly 7.5 squared, while x = 4.6 gives 57.16 and falls outside.
        // The ally is refused at a distance of only 1.
        var accepted = spell.IsAppropriateTarget(world.F, mage, other, world.F.Get<TeamMember>(mage), world.F.Get<TeamMember>(other), default);

        Assert.Equal(expected, accepted);
    }

    /// <summary>Of two enemies at the same distance, the one met first in entity order wins, and the mage turns to it.</summary>
    [Theory]
    [InlineData(-3, 3, 0, Direction.Left, -4)]
    [InlineData(3, -3, 0, Direction.Right, 4)]
    [InlineData(5, -2, 1, Direction.Left, -4)]
    public void TheAiTurnsToTheNearestEnemyAndCastsTowardIt(int firstX, int secondX, int expectedTarget, Direction expectedFacing, int expectedPointX)
    {
        using var world = new MageWorld();
        var spell = world.Add(new EzrovantFulminateSpec { Range = 4, DamageRadius = 2, Animations = [world.Animation()] });
        var mage = world.Mage(spell, 0);
        EntityHandle[] enemies = [world.Enemy(firstX), world.Enemy(secondX)];

        // Asked before the step, so the choice is checked apart from the turn and the cast that
        // follow from it. In the last row the second enemy wins, being 2 away against 5.
        Assert.Equal(enemies[expectedTarget], spell.FindBestTarget(world.F, mage));
        world.Step();

        Assert.True(world.Abilities.Ability(mage).IsActivated);
        Assert.Equal(expectedFacing, world.F.Get<Movement>(mage).DirectionFacing);
        var warning = Assert.Single(world.Events<EventDamageAnticipationCircle>());
        // The mage starts facing right, so a point at -4 shows that it turned before the warning's
        // position was worked out.
        Assert.Equal(new FixedVector3(expectedPointX, 0, 0), warning.Position);
    }

    public static TheoryData<string, bool> Hold => new()
    {
        { "no enemy in reach", false },
        { "returning to its spot", false },
        { "cooling down", false },
        { "free to cast", true },
    };

    [Theory]
    [MemberData(nameof(Hold))]
    public void TheAiCastsOnlyWhenFreeAndAnEnemyIsInReach(string situation, bool casts)
    {
        using var world = new MageWorld();
        var spell = world.Add(new EzrovantFulminateSpec { Range = 4, DamageRadius = 2, CooldownSeconds = 10, Animations = [world.Animation()] });
        var mage = world.Mage(spell, 0);
        // Reach is 4 + 0.75 * 2 = 5.5, so an enemy at 6 is out of it and one at 5 is within it.
        // The other situations keep the enemy at 5, so reach cannot be what holds the cast back.
        world.Enemy(situation == "no enemy in reach" ? 6 : 5);
        if (situation == "returning to its spot")
        {
            world.F.GetPointer<FormationMember>(mage)->ShouldReturnToDefensivePositionBeforeAttacking = true;
        }
        if (situation == "cooling down")
        {
            // The last cast ended at frame 90 and the world stands at 100, so only ten frames of a
            // ten-second cooldown have passed.
            world.F.Number = 100;
            var ability = world.Abilities.Ability(mage);
            ability.Cooldown.LastCastEndFrame = 90;
            // The ability was read as a value, so the changed cooldown takes effect only once it
            // is written back.
            world.Abilities.SetAbility(mage, ability);
        }

        world.Step();

        Assert.Equal(casts, (bool)world.Abilities.Ability(mage).IsActivated);
        Assert.Equal(casts ? 1 : 0, world.Events<EventDamageAnticipationCircle>().Count);
    }

    /// <summary>Only "Hit" and "Sound" fire the spell, and only the first of them to pass in a cast.</summary>
    [Theory]
    [InlineData(new[] { "Sound", "Hit" }, 1)]
    [InlineData(new[] { "Hit", "Sound" }, 1)]
    [InlineData(new[] { "hit", "Sound" }, 1)]
    [InlineData(new[] { "hit" }, 0)]
    [InlineData(new[] { "sound", "HIT" }, 0)]
    public void TheFirstHitOrSoundEventFiresTheSpellOnce(string[] names, int expectedFirings)
    {
        using var world = new MageWorld();
        // Raw times of 13107, 26214 and so on put each event after the one before it, so the names
        // pass in the order given.
        var events = names.Select((name, i) => (Fixed.FromRaw(13107 * (i + 1)), name)).ToArray();
        // The long cooldown keeps the AI from casting again within the 70 steps, so every count
        // below belongs to one cast.
        var spell = world.Add(new EzrovantFulminateSpec
        {
            Range = 4, DamageRadius = 2, Damage = 5, CooldownSeconds = 100, Animations = [world.Animation(events)],
        });
        var mage = world.Mage(spell, 0);
        world.Enemy(4);

        world.Step(70);

        Assert.Single(world.Events<EventDamageAnticipationCircle>());
        // Sound and damage both come from the spell firing, so they must agree. Names match by
        // exact case: in { "hit", "Sound" } the first is ignored and the second fires, while {
        // "sound", "HIT" } runs to its end with a warning but no hit.
        Assert.Equal(expectedFirings, world.Events<EventPlaySound>().Count);
        Assert.Equal(expectedFirings, world.Events<EventUnitDamaged>().Count);
        Assert.False(world.Abilities.Ability(mage).IsActivated);
    }
}
