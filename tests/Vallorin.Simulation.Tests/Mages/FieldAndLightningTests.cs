/*
 * Covers three battle-mage spells that the helper at the bottom builds with the same range,
 * radius, animation and sound. With the mage at x = 2 facing right and a range of 3, the damage
 * point in each test is (5, 0, 0). The warning test goes through a real cast, while the field and
 * lightning tests call HitEvent directly and so need no running cast or animation event. Results
 * are read back from the published events, the frame's entities and the recorded lightning
 * requests.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Tests.Mages;

/// <summary>The field entity, the summoned lightning and the warning each spell gives when its cast starts.</summary>
public sealed unsafe class FieldAndLightningTests
{
    /// <summary>
    /// Each row holds the spell kind, the expected event type name and its lifetime in seconds. The
    /// lifetime is text because it goes through Fixed.Parse, and an empty event name means that no
    /// warning may appear.
    /// </summary>
    public static TheoryData<string, string, string> Warnings => new()
    {
        { "fulminate", nameof(EventDamageAnticipationCircle), "3" },
        { "field", nameof(EventDamageAnticipationBox), "1" },
        { "lightning", "", "" },
    };

    [Theory]
    [MemberData(nameof(Warnings))]
    public void ACastWarnsOfTheComingHitAtTheDamagePoint(string kind, string expectedEvent, string seconds)
    {
        using var world = new MageWorld();
        var spell = Spell(world, kind);
        var mage = world.Mage(spell, 2);

        world.Abilities.Cast(mage);

        Assert.True(world.Abilities.Ability(mage).IsActivated);
        // Keeping only the two warning types lets the empty case speak about warnings alone,
        // whatever else the cast publishes.
        var warnings = world.Events<EventBase>().Where(e => e is EventDamageAnticipationCircle or EventDamageAnticipationBox).ToList();
        if (expectedEvent == "")
        {
            Assert.Empty(warnings);
            return;
        }
        var warning = Assert.Single(warnings);
        Assert.Equal(expectedEvent, warning.GetType().Name);
        var (radius, position, time) = warning is EventDamageAnticipationCircle c ? (c.Radius, c.Position, c.TimeToLiveFor)
            : warning is EventDamageAnticipationBox b ? (b.Radius, b.Position, b.TimeToLiveFor) : default;
        Assert.Equal(((Fixed)2, new FixedVector3(5, 0, 0), Fixed.Parse(seconds)), (radius, position, time));
    }

    /// <summary>The field joins the caster's side and team whatever its template says, invisible to the enemy, no population.</summary>
    [Fact]
    public void TheFieldEntityStandsAtTheDamagePointOnTheCastersSide()
    {
        using var world = new MageWorld();
        var spell = (EzrovantElectricityFieldSpec)Spell(world, "field");
        var mage = world.Mage(spell, 2);

        spell.HitEvent(world.F, mage, default);

        // ApplyEffect comes from the field's template, so the filter picks out the spawned entity.
        var filter = world.F.Filter<ApplyEffect, EntityTransform, TeamMember>();
        Assert.True(filter.Next(out _, out ApplyEffect _, out EntityTransform transform, out TeamMember member));
        Assert.Equal((new FixedVector3(5, 0, 0), FixedQuaternion.Identity), (transform.Position, transform.Rotation));
        // The template says Side.Right with a population of 3, so Left and 0 here show that the
        // spell overwrites both after creating the entity.
        Assert.Equal((Side.Left, world.Abilities.Left, 0, false, default(AssetRefSlottableSpec)),
            (member.Side, member.Team, member.Population, (bool)member.IsVisibleToOtherSide, member.SlottableSpecRef));
        Assert.Single(world.Events<EventPlaySound>());
    }

    /// <summary>The bolt is asked for on an enemy under the box of half width 2 around (5, 0, 0), or on nobody.</summary>
    [Theory]
    [InlineData("enemy", "6", true)]
    [InlineData("enemy", "3.5", true)]
    [InlineData("enemy", "9", false)]
    [InlineData("ally", "5", false)]
    public void TheLightningFallsOnAnEnemyUnderTheDamagePoint(string who, string x, bool struck)
    {
        using var world = new MageWorld();
        var spell = (EzrovSummonLightningFieldSpec)Spell(world, "lightning");
        var mage = world.Mage(spell, 2);
        var at = Fixed.Parse(x);
        var unit = who == "enemy" ? world.Enemy(at) : world.Ally(at);
        world.Step();

        spell.HitEvent(world.F, mage, default);

        // One request is expected even when nobody is struck: the target is then
        // EntityHandle.None. The box spans x from 3 to 7, so 3.5 and 6 are under it and 9 is not,
        // while the ally at 5 is passed over because of its side.
        var request = Assert.Single(world.Lightning.Requests);
        Assert.Equal((EntityHandle.None, struck ? unit : EntityHandle.None, 35), request);
    }

    /// <summary>
    /// Any kind other than "fulminate" and "field" yields the lightning spell, so a mistyped kind
    /// does not throw. The shared values are filled in after the switch and before the spell is
    /// added to the world.
    /// </summary>
    private static EzrovantGenericSpellSpec Spell(MageWorld world, string kind)
    {
        var animations = new[] { world.Animation((Fixed.Half, "Hit")) };
        var sound = world.Add(new SFXSpec());
        EzrovantGenericSpellSpec spell = kind switch
        {
            "fulminate" => new EzrovantFulminateSpec { Damage = 5 },
            "field" => new EzrovantElectricityFieldSpec
            {
                ElectricityEntityPrototype = world.Add(new EntityTemplate
                {
                    Prototypes = [new EntityTransform_Prototype(), new TeamMember_Prototype { Side = Side.Right, Population = 3 },
                        new ApplyEffect_Prototype { TimeRemaining = 5 }],
                }),
            },
            _ => new EzrovSummonLightningFieldSpec { Damage = 35 },
        };
        spell.Range = 3;
        spell.DamageRadius = 2;
        spell.Animations = animations;
        spell.AssetRefBeginCastSFXSpec = sound;
        return world.Add(spell);
    }
}
