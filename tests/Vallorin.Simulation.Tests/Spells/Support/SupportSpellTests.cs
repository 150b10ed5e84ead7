/*
 * Checks the mass heal, rage and miner hustle spells by whom they reach and what they write on
 * those units. A test places tagged units in a SpellWorld, casts a card for the left team and
 * reads the components straight afterwards, without stepping the world. Units that differ from a
 * valid target in a single respect show which condition keeps them out.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Simulation.Tests.Spells.Casting;

namespace Vallorin.Simulation.Tests.Spells.Support;

public sealed unsafe class SupportSpellTests
{
    [Fact]
    public void MassHealReachesTaggedUnitsOfEveryTeamOnTheSideButNoBuildingOrCorpse()
    {
        using var world = new SpellWorld();
        var infantry = world.NewTag();
        // A second team on the left side, so the test can tell healing by side from healing by
        // team.
        var teammate = world.World.Team(Side.Left);
        var own = world.Tagged(world.World.Unit(world.LeftTeam, 0), infantry);
        var friend = world.Tagged(world.World.Unit(teammate, 1), infantry);
        var untagged = world.Tagged(world.World.Unit(world.LeftTeam, 2));
        var enemy = world.Tagged(world.World.Unit(world.RightTeam, 3), infantry);
        var building = world.Tagged(world.World.Unit(world.LeftTeam, 4), infantry);
        world.F.Set(building, new Building());
        var corpse = world.Tagged(world.World.Unit(world.LeftTeam, 5), infantry);
        world.F.Set(corpse, new RemoveAfterTime { TimeUntilRemoval = 1 });
        // The poison on a unit that will be healed shows that the cast also removes poison.
        world.F.Set(own, new Poison { Damage = 1 });
        var vfx = world.World.Add(new VFXSpec());
        var heal = new MassHealSpell { AmountToHeal = 60, SecondsToHealOver = 6, SecondsBetweenHeals = 2, AssetRefVFXSpec = vfx, TagToApplyTo = infantry };
        var card = world.Card(heal);

        world.Cast(world.LeftTeam, card);

        Assert.Equal([true, true, false, false, false, false], new[] { own, friend, untagged, enemy, building, corpse }.Select(u => world.F.Has<HealOverTime>(u)));
        var hot = world.F.Get<HealOverTime>(own);
        // The rate is the amount over the time, 60 / 6 = 10 a second, and no healer is recorded.
        Assert.Equal(((Fixed)10, (Fixed)2, (Fixed)6, Fixed.Zero, EntityHandle.None),
            (hot.HealPerSecond, hot.SecondsBetweenHeals, hot.SecondsLeftToHeal, hot.SecondsUntilNextHeal, hot.HealerEntityRef));
        Assert.False(world.F.Has<Poison>(own));
        var shown = Assert.Single(world.World.Events<EventSpawnVFX>());
        Assert.Equal((vfx, FixedVector3.Zero, Direction.None), ((AssetRefVFXSpec)shown.AssetRefEffectSpec, shown.Position, shown.Direction));
    }

    /// <summary>
    /// The second row heals over zero seconds: the rate has to come out as 0, where a plain 60 / 0
    /// has no answer.
    /// </summary>
    [Theory]
    [InlineData("6", "10")]
    [InlineData("0", "0")]
    public void ASecondMassHealRestartsTheRunningHeal(string seconds, string perSecond)
    {
        using var world = new SpellWorld();
        var infantry = world.NewTag();
        var unit = world.Tagged(world.World.Unit(world.LeftTeam, 0), infantry);
        var card = world.Card(new MassHealSpell { AmountToHeal = 60, SecondsToHealOver = Fixed.Parse(seconds), TagToApplyTo = infantry });
        world.Cast(world.LeftTeam, card);
        // Shortening the running heal makes the restart visible: after the second cast 6 seconds
        // remain, not 1 or 7, and the rate stays 10 and does not double.
        world.F.GetPointer<HealOverTime>(unit)->SecondsLeftToHeal = 1;

        world.Cast(world.LeftTeam, card);

        Assert.Equal(Fixed.Parse(perSecond), world.F.Get<HealOverTime>(unit).HealPerSecond);
        Assert.Equal(Fixed.Parse(seconds), world.F.Get<HealOverTime>(unit).SecondsLeftToHeal);
    }

    [Fact]
    public void RageEnragesTheCastersTaggedUnitsWhereverItIsCast()
    {
        using var world = new SpellWorld();
        var infantry = world.NewTag();
        var own = world.Tagged(world.World.Unit(world.LeftTeam, 0), infantry);
        var enemy = world.Tagged(world.World.Unit(world.RightTeam, 1), infantry);

        // The cast point at x = 500 is far from the unit at 0, so a spell that looked at distance
        // would miss it.
        world.Cast(world.LeftTeam, world.Card(new RageSpellSpec { RageLengthSeconds = 5, TagToApplyTo = infantry }), new FixedVector2(500, 0));

        // Rage is counted in frames, 60 to the second, so 5 seconds give 300.
        Assert.Equal(5 * 60, world.F.Get<Rage>(own).FramesLeft);
        Assert.False(world.F.Has<Rage>(enemy));
    }

    [Fact]
    public void HustleGoesToTheTeamsTaggedMinersAndNeverRenewsARunningOne()
    {
        using var world = new SpellWorld();
        var miners = world.NewTag();
        var hustling = world.Tagged(world.World.Unit(world.LeftTeam, 0), miners);
        var fresh = world.Tagged(world.World.Unit(world.LeftTeam, 1), miners);
        var soldier = world.Tagged(world.World.Unit(world.LeftTeam, 2), miners);
        var enemy = world.Tagged(world.World.Unit(world.RightTeam, 3), miners);
        // The soldier carries the miners' tag but gets no MinerBag, which shows that the tag alone
        // does not make a unit a target.
        foreach (var miner in new[] { hustling, fresh, enemy })
        {
            world.F.Set(miner, new MinerBag());
        }
        var card = world.Card(new MinerHustleSpellSpec { Duration = 10, TagToApplyTo = miners });
        world.Cast(world.LeftTeam, card);
        // After the first cast one miner loses its hustle and the other is cut to 1 second, so the
        // second cast meets a miner it may hustle and one it has to leave as it is.
        world.F.Remove<MinerHustle>(fresh);
        world.F.GetPointer<MinerHustle>(hustling)->SecondsLeft = 1;
        world.F.Global->Time += 100;

        world.Cast(world.LeftTeam, card);

        // The value is still 1: the running hustle was neither restarted at 10 nor extended to 11.
        Assert.Equal((Fixed)1, world.F.Get<MinerHustle>(hustling).SecondsLeft);
        var hustle = world.F.Get<MinerHustle>(fresh);
        Assert.Equal(((Fixed)1, (Fixed)1, (Fixed)2, (Fixed)10), (hustle.BonusAttackModifier, hustle.BonusMineModifier, hustle.BonusSpeedModifier, hustle.SecondsLeft));
        // The speed bonus of 2 is held as a negative reduction, so -2 here means a faster miner.
        Assert.Equal((Fixed)(-2), world.F.Get<Movement>(fresh).MaxSpeedReductionRatio);
        Assert.False(world.F.Has<MinerHustle>(soldier));
        Assert.False(world.F.Has<MinerHustle>(enemy));
    }
}
