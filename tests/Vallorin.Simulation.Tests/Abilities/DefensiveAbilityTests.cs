/*
 * Covers two defensive abilities: the parry, which puts a Parry component on its caster during
 * part of the cast, and the personal shield, which spawns an entity that follows its caster. The
 * parry tests cast by hand and step to a chosen frame, as the window is defined in frames after
 * the cast. The shield tests either let the AI decide during one step or call the hit event
 * directly, which isolates the spawned entity from cast timing.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;

namespace Vallorin.Simulation.Tests.Abilities;

public sealed unsafe class DefensiveAbilityTests
{
    /// <summary>At 60 ticks per second the window of 0.25 s to 0.5 s is frames 15 to 30, open strictly between them.</summary>
    [Theory]
    [InlineData(15, false)]
    [InlineData(16, true)]
    [InlineData(29, true)]
    [InlineData(30, false)]
    public void TheParryExistsOnlyStrictlyInsideItsWindow(int framesAfterCast, bool parrying)
    {
        using var world = new AbilityWorld();
        var unit = world.Unit(world.Left, 0, Parry(world));
        world.Cast(unit);
        // Casting does not advance the frame, so this number is frame 0 of the window.
        var castFrame = world.F.Number;

        world.StepTo(castFrame + framesAfterCast);

        Assert.Equal(parrying, world.F.Has<Parry>(unit));
    }

    [Fact]
    public void TheWindowIsRenewedWithWhatIsLeftOfItPlusTheGraceAfterIt()
    {
        using var world = new AbilityWorld();
        var unit = world.Unit(world.Left, 0, Parry(world));
        world.Cast(unit);
        world.StepTo(world.F.Number + 20);

        var parry = world.F.Get<Parry>(unit);
        // At frame 20 of a window ending at 30, 10 of 60 ticks remain: 10 × 65536 / 60 gives raw
        // 10922, about 0.167 s. Raw 98304 is the 1.5 s grace, so the parry itself has about 1.667
        // s left.
        var left = Fixed.FromRaw(10 * 65536L / 60);
        Assert.Equal(1, parry.NumStunsLeft);
        Assert.Equal(left, parry.SecondsLeftToStun);
        Assert.Equal(Fixed.FromRaw(98304) + left, parry.SecondsLeft);
    }

    [Fact]
    public void AStunInsideTheWindowEndsTheAbilityAndLeavesTheParryRunning()
    {
        using var world = new AbilityWorld();
        var unit = world.Unit(world.Left, 0, Parry(world));
        world.Cast(unit);
        world.StepTo(world.F.Number + 20);

        world.F.Signals.Stun(unit, 2, Direction.Left);
        // This reaches frame 35. An undisturbed cast has lost its Parry by frame 30, so finding it
        // here shows that the stun cut off the ability before that removal, and the component
        // lives on its remaining time.
        world.World.Step(15);

        Assert.False(world.Ability(unit).IsActivated);
        Assert.True(world.F.Has<Parry>(unit));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void TheAiRaisesThePersonalShieldRightAfterARangedHitOnly(bool ranged, bool raises)
    {
        using var world = new AbilityWorld();
        var spec = world.Add(new PersonalShieldAbilitySpec { Animations = [world.World.Animation(1, (Fixed.FromRaw(19661), "Hit"))] });
        var unit = world.Unit(world.Left, 0, spec);
        // General damage is fresh in both cases and just the ranged timer differs, 0 against 100,
        // so a melee hit alone must not raise the shield.
        world.F.Set(unit, new RecentlyTookDamage { TimeSinceDamageTaken = 0, TimeSinceRangedDamageTaken = ranged ? 0 : 100 });

        world.World.Step();

        Assert.Equal(raises, (bool)world.Ability(unit).IsActivated);
    }

    [Fact]
    public void TheShieldEntityJoinsTheCastersTeamAndFollowsIt()
    {
        using var world = new AbilityWorld();
        var unit = world.Unit(world.Left, 3);
        // The template is put on the right side on purpose: the shield can end up on the left only
        // if the spawn overwrites the side with the caster's.
        var template = world.Add(new EntityTemplate
        {
            Prototypes = [new EntityTransform_Prototype(), new TeamMember_Prototype { Side = Side.Right }],
        });
        var spec = new PersonalShieldAbilitySpec { spellEntityPrototype = template };
        var before = world.F.EntityCount;

        spec.HitEvent(world.F, unit, default);

        Assert.Equal(before + 1, world.F.EntityCount);
        var shield = world.F.Filter<FollowEntity, TeamMember>();
        Assert.True(shield.Next(out _, out FollowEntity follow, out TeamMember member));
        Assert.Equal(unit, follow.entityToFollow);
        Assert.Equal(Side.Left, member.Side);
        Assert.Equal(world.Left, member.Team);
    }

    /// <summary>
    /// The window starts at raw 16384, which is 0.25 s, and ends at half a second of a 1 s ability,
    /// so it closes well before the cast does.
    /// </summary>
    private static GorvaskParry Parry(AbilityWorld world) => world.Add(new GorvaskParry
    {
        ParryStart = Fixed.FromRaw(16384), ParryEnd = Fixed.Half, AbilityLength = 1, ParryAnimations = [world.World.Animation(1)],
    });
}
