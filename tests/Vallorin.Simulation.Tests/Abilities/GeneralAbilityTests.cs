/*
 * Tests the abilities of generals, whose effects land on other units or on the team: a volley buff
 * for archers, a rage for the team and a formation buff that also sets off shield bashes. Timing
 * tests cast and step through the animation, while tests of who is reached call HitEvent directly
 * and so need no steps. Recipients are told apart by team, side, tag and formation column, and the
 * Tags, Tagged and Member helpers build units that differ in just those respects.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Tests.Abilities;

public sealed unsafe class GeneralAbilityTests
{
    /// <summary>The effect fires once the animation has played past 0.5 s; a stun at 0.4 s stops it for good.</summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(24, false)]
    public void TheVolleyFiresAtItsTriggerTimeUnlessTheGeneralIsStunnedFirst(int? stunAfterTicks, bool fired)
    {
        // At 60 ticks per second the stun comes after 24 ticks, 0.4 s, ahead of the trigger at 0.5
        // s. The 60 ticks that follow bring the total to 84, or 1.4 s, so a merely delayed volley
        // would have had time to fire.
        using var world = new AbilityWorld();
        var (ranged, _) = Tags(world);
        var volley = world.Add(new FenmarkGeneralVolley { tagToApplyVolleyTo = ranged.Tag, Animations = [world.World.Animation(2)] });
        var general = world.Unit(world.Left, 0, volley);
        var archer = Tagged(world, world.Left, ranged.Tags, 1);
        world.Cast(general);

        if (stunAfterTicks is { } ticks)
        {
            world.World.Step(ticks);
            world.F.Signals.Stun(general, 1, Direction.Left);
        }
        world.World.Step(60);

        Assert.Equal(fired, world.F.Has<RangedAttackBuff>(archer));
    }

    [Fact]
    public void TheRageGoesToTheCastersTeamOnceHalfASecondIntoTheCast()
    {
        // The probe has to be handed to the world's constructor, since it hears the signal only as
        // one of the world's systems.
        var probe = new RageProbe();
        using var world = new AbilityWorld(probe);
        var rage = world.Add(new RageSpellSpec { RageLengthSeconds = 8 });
        var general = world.Unit(world.Left, 0, world.Add(new BralvekGeneralRage { rageSpellSpec = new AssetRef<RageSpellSpec>(rage.Guid), Animations = [world.World.Animation(2)] }));
        world.Cast(general);

        // Thirty ticks are exactly 0.5 s, and nothing may have fired yet because the animation
        // must pass that point. The next 90 complete the 2 s animation, and the one-entry list
        // then proves that the rage was sent once.
        world.World.Step(30);
        Assert.Empty(probe.Rages);
        world.World.Step(90);

        Assert.Equal([(world.Left, rage)], probe.Rages);
    }

    [Fact]
    public void TheVolleyReachesTheCastersOwnTeamsArchersOnlyAndKeepsAnEarlierBuff()
    {
        using var world = new AbilityWorld();
        var (ranged, infantry) = Tags(world);
        var volley = world.Add(new FenmarkGeneralVolley { tagToApplyVolleyTo = ranged.Tag, Animations = [world.World.Animation(2)] });
        var general = world.Unit(world.Left, 0, volley);
        // The general carries the archers' tag too, so leaving it without a buff must come from
        // excluding the caster and not from a tag mismatch.
        world.F.Set(general, new Tag { TagsSpec = ranged.Tags });
        // A second team on the same side: its archer has the right tag and side but the wrong
        // team, which shows that the volley goes by team.
        var partner = world.World.Team(Side.Left, -9);
        var archer = Tagged(world, world.Left, ranged.Tags, 1);
        var earlier = Tagged(world, world.Left, ranged.Tags, 2);
        world.F.Set(earlier, new RangedAttackBuff { ShotsLeft = 3 });
        var swordsman = Tagged(world, world.Left, infantry.Tags, 3);
        var partnerArcher = Tagged(world, partner, ranged.Tags, 4);

        volley.HitEvent(world.F, general, default);

        var buff = world.F.Get<RangedAttackBuff>(archer);
        // The test sets none of these four values on the spec, so they come from the ability
        // itself: one shot, range 120, power 30, 5 seconds.
        Assert.Equal((1, (Fixed)120, (Fixed)30, (Fixed)5), (buff.ShotsLeft, buff.AttackRange, buff.ShotPower, buff.TimeLeftSeconds));
        Assert.Equal(3, world.F.Get<RangedAttackBuff>(earlier).ShotsLeft);
        Assert.False(world.F.Has<RangedAttackBuff>(general) || world.F.Has<RangedAttackBuff>(swordsman) || world.F.Has<RangedAttackBuff>(partnerArcher));
    }

    [Fact]
    public void TheBuffStrengthensTheGroupAcrossTheSideAndMakesTheFrontLineBashEvenWithoutTheTag()
    {
        using var world = new AbilityWorld();
        var (ranged, infantry) = Tags(world);
        var bash = world.Add(new KordaneShieldBash { AbilityLength = 1, JumpAnimations = [world.World.Animation(1)] });
        var group = world.Add(new FormationGroupSpec());
        var buff = world.Add(new PravenorBuffAbilitySpec
        {
            AssetRefTagToApplyTo = infantry.Tag, AssetRefShieldBashAbilitySpec = bash, AssetRefFormationGroupSpec = group,
            DurationSeconds = 10, Animations = [world.World.Animation(2)],
        });
        var general = world.Unit(world.Left, -3, buff);
        var partner = world.World.Team(Side.Left, -9);
        // Three members separate the rules. The back unit has the tag and column 1, so it is
        // buffed but does not bash; the front unit lacks the tag but stands in column 0 of a
        // partner team, so it bashes without the buff; the enemy has both tag and group but the
        // wrong side.
        var back = Member(world, world.Left, infantry.Tags, group, col: 1, bash);
        var front = Member(world, partner, ranged.Tags, group, col: 0, bash);
        var enemy = Member(world, world.Right, infantry.Tags, group, col: 1, bash);

        buff.HitEvent(world.F, general, default);
        // Running the timer down to 2 before the second hit event shows that a repeat sets it back
        // to the full 10, neither leaving it nor adding up to 12.
        world.F.GetPointer<PravenorBuff>(back)->SecondsLeft = 2;
        buff.HitEvent(world.F, general, default);

        Assert.Equal((Fixed)10, world.F.Get<PravenorBuff>(back).SecondsLeft);
        Assert.False(world.F.Has<PravenorBuff>(front));
        Assert.False(world.F.Has<PravenorBuff>(enemy));
        Assert.True(world.Ability(front).IsActivated);
        Assert.False(world.Ability(back).IsActivated);
    }

    private sealed class RageProbe : SystemSignalsOnly<Frame>, ISignalAddRageToTeam
    {
        public List<(EntityHandle Team, RageSpellSpec Rage)> Rages { get; } = [];

        public void AddRageToTeam(Frame f, EntityHandle teamEntityRef, RageSpellSpec rageSpellSpec) => Rages.Add((teamEntityRef, rageSpellSpec));
    }

    /// <summary>
    /// Each kind yields a single tag, which abilities match against, and a set holding just that
    /// tag, which a unit's Tag component refers to.
    /// </summary>
    private static ((AssetRefTagSpec Tag, AssetRefTagsSpec Tags) Ranged, (AssetRefTagSpec Tag, AssetRefTagsSpec Tags) Infantry) Tags(AbilityWorld world)
    {
        var ranged = world.Add(new TagSpec());
        var infantry = world.Add(new TagSpec());
        return ((ranged, world.Add(new TagsSpec { Tags = [ranged] })), (infantry, world.Add(new TagsSpec { Tags = [infantry] })));
    }

    private static EntityHandle Tagged(AbilityWorld world, EntityHandle team, AssetRefTagsSpec tags, int x)
    {
        var unit = world.World.Unit(team, x);
        world.F.Set(unit, new Tag { TagsSpec = tags });
        return unit;
    }

    /// <summary>
    /// The column doubles as the unit's x position, and the bash sits in slot 0, where Ability
    /// looks by default.
    /// </summary>
    private static EntityHandle Member(AbilityWorld world, EntityHandle team, AssetRefTagsSpec tags, AssetRefFormationGroupSpec group, int col,
        AbilitySpec bash)
    {
        var unit = world.Unit(team, col, bash);
        world.F.Set(unit, new Tag { TagsSpec = tags });
        world.F.GetPointer<FormationMember>(unit)->FormationBelongsToRef = group;
        world.F.GetPointer<FormationMember>(unit)->Col = col;
        return unit;
    }
}
