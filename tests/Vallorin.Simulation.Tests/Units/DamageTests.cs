/*
 * Checks how a single hit is turned into lost health, and what stops it on the way. Each test
 * builds a small UnitWorld, puts components such as BlockStance or Parry on the target, and calls
 * Damage.ApplyDamage or Damage.DamageInArea directly, mostly without stepping the simulation.
 * Results are read from three places: the hit passed by reference, the target's components, and
 * the events or probed signals the world recorded.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Tests.Units;

public sealed unsafe class DamageTests
{
    private static Fixed F(string text) => Fixed.Parse(text);

    /// <summary>
    /// Rows trace the order of the steps. A block takes its reduction off first but leaves at least
    /// 1: 5 - 4.5 gives 1, while 3 - 1 gives 2. A typed hit ignores the block and keeps its 5. The
    /// fraction is dropped at the end, so 0.6 deals 0. A tag modifier may push the result below
    /// zero: 4 - 6 deals -2.
    /// </summary>
    [Theory]
    // damage, tag modifier (0 = none), crit, controlled with team bonus, block reduction (null = no block), typed, expected dealt
    [InlineData("10", 3, true, true, null, false, 20)]
    [InlineData("5", 0, false, false, "4.5", false, 1)]
    [InlineData("3", 0, false, false, "1", false, 2)]
    [InlineData("5", 0, false, false, "4.5", true, 5)]
    [InlineData("0.6", 0, false, false, null, false, 0)]
    [InlineData("4", -6, false, false, null, false, -2)]
    public void PipelineDealsWholePointsAfterBlockTagsAndMultipliers(string damage, int tagModifier, bool crit, bool controlledBonus,
        string? blockReduction, bool typed, int expected)
    {
        using var world = new UnitWorld();
        var left = world.Team(Side.Left);
        var right = world.Team(Side.Right);
        var attacker = world.Unit(left, 0);
        var target = world.Unit(right, 1);
        var tag = world.Add(new TagSpec());
        // The tag has to be on the target, since the hit's modifiers are matched against the
        // target's tags and not the attacker's.
        world.F.Set(target, new Tag { TagsSpec = world.Add(new TagsSpec { Tags = [tag] }) });
        if (controlledBonus)
        {
            // The bonus belongs to the attacker's team, and the hit must also be flagged
            // IsUserControlled; the first row sets both.
            world.F.GetPointer<Team>(left)->UserControlBonuses.HasDamage = true;
        }
        if (blockReduction is not null)
        {
            world.F.Set(target, new BlockStance { IsActive = true, DamageReduction = F(blockReduction) });
        }
        var hit = new DamageParameters
        {
            Damage = F(damage), SourceEntity = attacker, IsCrit = crit, IsUserControlled = controlledBonus, Direction = Direction.Right,
            DamageTagModifiers = tagModifier == 0 ? default : world.List(new DamageTagModifier { TagSpecRef = tag, DamageModifier = tagModifier }),
            DamageTypeSpecRef = typed ? world.Add(new DamageTypeSpec()) : default,
        };
        // ApplyDamage takes a pointer to the transform, so it is read into a local whose address
        // can be passed.
        var transform = world.F.Get<EntityTransform>(target);

        // Returns true even for the row that deals 0, so the result says that the hit was accepted
        // and not that health was lost.
        Assert.True(Damage.ApplyDamage(world.F, target, &transform, ref hit));

        // ApplyDamage writes the final amount back into the hit, which is why it is passed by
        // reference.
        Assert.Equal((Fixed)expected, hit.Damage);
        // Units start at 100 health. The row dealing -2 therefore ends at 102, because this call
        // does not clamp to the maximum.
        Assert.Equal((Fixed)(100 - expected), world.HealthOf(target));
        var reported = Assert.Single(world.Events<EventUnitDamaged>());
        Assert.Equal((Fixed)expected, reported.DamageParameters.Damage);
        Assert.True(world.F.Has<RecentlyTookDamage>(target));
    }

    [Fact]
    public void ABlockedHitRecordsTheBlockedAmountBeforeTagsAndMultipliers()
    {
        using var world = new UnitWorld();
        var target = world.Unit(world.Team(Side.Right), 1);
        world.F.Set(target, new BlockStance { IsActive = true, DamageReduction = 2 });
        var hit = new DamageParameters { Damage = 7, IsCrit = true };
        var transform = world.F.Get<EntityTransform>(target);

        Damage.ApplyDamage(world.F, target, &transform, ref hit);

        // The recorded amount is taken after the block and before the crit: 7 - 2 = 5.
        Assert.Equal((Fixed)5, world.F.Get<Health>(target).LastDamageParameters.Damage);
        // The same 5 is then raised by the crit to 6, and that is what the caller gets back.
        Assert.Equal((Fixed)6, hit.Damage);
    }

    [Fact]
    public void AGarrisonedUnitTakesNothingAndHearsNothing()
    {
        using var world = new UnitWorld();
        var target = world.Unit(world.Team(Side.Right), 1);
        world.F.GetPointer<FormationMember>(target)->IsInGarrisonArea = true;
        // The push power is there so that the velocity check below can fail if the garrison rule
        // stops the damage but not the push.
        var hit = new DamageParameters { Damage = 10, PushPower = 5 };
        var transform = world.F.Get<EntityTransform>(target);

        Assert.False(Damage.ApplyDamage(world.F, target, &transform, ref hit));

        Assert.Equal((Fixed)100, world.HealthOf(target));
        Assert.False(world.F.Has<RecentlyTookDamage>(target));
        Assert.Equal(Fixed.Zero, world.F.Get<Movement>(target).Velocity.X);
        Assert.Empty(world.Events<EventUnitDamaged>());
    }

    /// <summary>
    /// A stun needs three things at once: a stun left, time left to stun, and a melee hit. The
    /// first row has them all, and each other row takes away one. The hit itself is cancelled in
    /// all four.
    /// </summary>
    [Theory]
    // stuns left, seconds left to stun, ranged, expected stun
    [InlineData(1, "0.5", false, true)]
    [InlineData(0, "0.5", false, false)]
    [InlineData(1, "0", false, false)]
    [InlineData(1, "0.5", true, false)]
    public void AParryCancelsEveryHitAndStunsMeleeAttackersWhileStunsRemain(int stunsLeft, string secondsToStun, bool ranged, bool stunned)
    {
        // The probe is registered as a system of the world, so it receives the stun signals and
        // keeps them for the asserts.
        var probe = new SignalProbe();
        using var world = new UnitWorld(null, probe);
        var attacker = world.Unit(world.Team(Side.Left), 0);
        var target = world.Unit(world.Team(Side.Right), 1);
        world.F.Set(target, new Parry { NumStunsLeft = stunsLeft, SecondsLeft = 1, SecondsLeftToStun = F(secondsToStun) });
        var hit = new DamageParameters { Damage = 10, SourceEntity = attacker, IsRanged = ranged, Direction = Direction.Right };
        var transform = world.F.Get<EntityTransform>(target);

        Assert.False(Damage.ApplyDamage(world.F, target, &transform, ref hit));

        Assert.Equal((Fixed)100, world.HealthOf(target));
        Assert.Single(world.Events<EventParry>());
        Assert.Single(world.Events<EventSpawnVFX>());
        if (stunned)
        {
            // The stun names the attacker, lasts 2, and points left, against the hit that
            // travelled right.
            Assert.Equal((attacker, (Fixed)2, Direction.Left), Assert.Single(probe.Stuns));
            // A stun is used up only when one is given out.
            Assert.Equal(stunsLeft - 1, world.F.Get<Parry>(target).NumStunsLeft);
        }
        else
        {
            Assert.Empty(probe.Stuns);
        }
    }

    [Fact]
    public void AParriedHitFromAnAttackerThatNoLongerExistsStunsNobody()
    {
        var probe = new SignalProbe();
        using var world = new UnitWorld(null, probe);
        var attacker = world.Unit(world.Team(Side.Left), 0);
        var target = world.Unit(world.Team(Side.Right), 1);
        world.F.Set(target, new Parry { NumStunsLeft = 1, SecondsLeft = 1, SecondsLeftToStun = 1 });
        // The handle is kept after the entity is gone and still goes into the hit as its source,
        // so the parry has to check that the source exists.
        world.F.Destroy(attacker);
        var hit = new DamageParameters { Damage = 10, SourceEntity = attacker, Direction = Direction.Right };
        var transform = world.F.Get<EntityTransform>(target);

        Assert.False(Damage.ApplyDamage(world.F, target, &transform, ref hit));

        Assert.Empty(probe.Stuns);
        // The stun stays available, since there was nobody to spend it on.
        Assert.Equal(1, world.F.Get<Parry>(target).NumStunsLeft);
    }

    [Fact]
    public void ACritWithAUnitMultiplierIsReportedAsNoCrit()
    {
        // With a multiplier of 1 a crit changes nothing, so the reported event must not show one
        // even though the hit asked for it.
        using var world = new UnitWorld(new SimulationConfig { CritMultiplier = 1 });
        var target = world.Unit(world.Team(Side.Right), 1);
        var hit = new DamageParameters { Damage = 10, IsCrit = true };
        var transform = world.F.Get<EntityTransform>(target);

        Damage.ApplyDamage(world.F, target, &transform, ref hit);

        Assert.False(Assert.Single(world.Events<EventUnitDamaged>()).DamageParameters.IsCrit);
    }

    [Fact]
    public void AMeleeHitLeavesTheRangedClockAtNever()
    {
        using var world = new UnitWorld();
        var target = world.Unit(world.Team(Side.Right), 1);
        var hit = new DamageParameters { Damage = 1 };
        var transform = world.F.Get<EntityTransform>(target);

        Damage.ApplyDamage(world.F, target, &transform, ref hit);

        // The largest raw value means that no ranged hit has been taken. Zero would read as a
        // ranged hit at this very moment.
        Assert.Equal(int.MaxValue, world.F.Get<RecentlyTookDamage>(target).TimeSinceRangedDamageTaken.RawValue);
    }

    [Fact]
    public void AHitFromASourceWhoseSlotWasRecycledGetsNoBonusOfTheNewOccupant()
    {
        using var world = new UnitWorld();
        var left = world.Team(Side.Left);
        var shooter = world.Unit(left, 0);
        var target = world.Unit(world.Team(Side.Right), 1);
        world.F.Destroy(shooter);
        // The tick is ended before the new team and unit are created, so that the freed slot can
        // be given out again.
        world.F.EndTick();
        // The freed slot now holds a unit of a team with the damage bonus.
        var bonusTeam = world.Team(Side.Left);
        world.F.GetPointer<Team>(bonusTeam)->UserControlBonuses.HasDamage = true;
        world.Unit(bonusTeam, 0);
        // The old handle is used on purpose: it must not resolve to whoever occupies the slot now.
        var hit = new DamageParameters { Damage = 10, SourceEntity = shooter, IsUserControlled = true };
        var transform = world.F.Get<EntityTransform>(target);

        Damage.ApplyDamage(world.F, target, &transform, ref hit);

        // A plain 10 shows that the flag alone adds nothing; the bonus needs a source that still
        // resolves to a unit of a team that has it.
        Assert.Equal((Fixed)10, hit.Damage);
    }

    /// <summary>
    /// A maximum of 0 still hits one target, and a maximum above the number of enemies in reach, 9
    /// here, hits just the three that are inside.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(9, 3)]
    public void AreaDamageHitsEnemiesStrictlyInsideTheRadiusUpToTheCount(int maxTargets, int expectedHit)
    {
        using var world = new UnitWorld();
        var source = world.Unit(world.Team(Side.Left), 0);
        var right = world.Team(Side.Right);
        // Distances from the centre are 1, 2 and about 1.41, all below the radius of 3.
        var inside = new[] { world.Unit(right, 1), world.Unit(right, 0, 2), world.Unit(right, -1, 1) };
        // Exactly 3 away, so it is spared only if the comparison is strict.
        var atRadius = world.Unit(right, 3);
        // Joins the source's own team entity through TeamMember; calling world.Team again would
        // make a second left team.
        var friend = world.Unit(world.F.Get<TeamMember>(source).Team, 1);

        Damage.DamageInArea(world.F, source, FixedVector3.Zero, 3, maxTargets, new DamageParameters { Damage = 10, SourceEntity = source });

        // Only the number of victims is checked, so the test does not fix which enemies are picked
        // when the maximum is below three.
        Assert.Equal(expectedHit, inside.Count(u => world.HealthOf(u) == 90));
        Assert.Equal((Fixed)100, world.HealthOf(atRadius));
        Assert.Equal((Fixed)100, world.HealthOf(friend));
    }

    [Fact]
    public void RecentDamageIsForgottenFourSecondsAfterTheLastHit()
    {
        using var world = new UnitWorld();
        var target = world.Unit(world.Team(Side.Right), 1);
        world.F.Set(target, new RecentlyTookDamage { TimeSinceRangedDamageTaken = Damage.Never });

        // 240 ticks are four seconds at 60 a second, and the component must still be there. Two
        // more ticks take it clearly past the limit.
        world.Step(240);
        Assert.True(world.F.Has<RecentlyTookDamage>(target));
        world.Step(2);
        Assert.False(world.F.Has<RecentlyTookDamage>(target));
    }
}
