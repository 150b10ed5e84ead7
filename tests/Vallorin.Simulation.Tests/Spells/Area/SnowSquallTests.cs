/*
 * Tests the snow squall spell: who is slowed and by how much, what appears at the cast and what at
 * the end of the wind-up, how the curves shape its life, and when the computer casts it. Cast only
 * shows the effect, while WindUpComplete creates the squall entity. Most tests therefore call
 * WindUpComplete directly with a hand-made SpellCasting and skip the wait. Unlike the acid rain,
 * the squall lies at the x of the cast.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Tests.Spells.Area;

public sealed class SnowSquallTests
{
    /// <summary>
    /// A distance equal to half the width is already outside: 13 - 10 = 3 gets no slow, while 12.9
    /// is 2.9 away and does. A ratio of 0 in a row means that no Slow component is expected at all.
    /// </summary>
    [Theory]
    // A full squall is 6 wide around the cast x = 10. Own side: 0.99 x 0.5 = raw 64881 x 32768 >> 16 = 32440.
    [InlineData(Side.Right, "10", 64881)]
    [InlineData(Side.Left, "12.9", 32440)]
    [InlineData(Side.Right, "13", 0)]
    [InlineData(Side.Right, "7", 0)]
    public void EveryUnitUnderTheSquallGetsAQuarterSecondSlowAndTheCastersSideHalfAsMuch(Side side, string x, long ratio)
    {
        using var world = new AreaWorld();
        var unit = world.Unit(side == Side.Left ? world.Left : world.Right, Fixed.Parse(x));
        var spell = world.SnowSquall(length: 2);

        spell.WindUpComplete(world.F, new SpellCasting { TeamEntityRef = world.Left, CommandPosition = new FixedVector2(10, 4) });
        world.Step();

        Assert.Equal(ratio != 0, world.F.Has<Slow>(unit));
        if (ratio != 0)
        {
            var slow = world.F.Get<Slow>(unit);
            // The second value is a quarter of a second, the same for both sides; only the ratio
            // is halved for the caster's own units.
            Assert.Equal((ratio, Fixed.FromRaw(Fixed.OneRaw / 4)), (slow.MaxSpeedReductionRatio.RawValue, slow.SecondsLeft));
        }
    }

    [Fact]
    public void TheCastShowsItsEffectAtTheCastAndTheSquallComesAtTheCastXWhenTheWindUpCompletes()
    {
        using var world = new AreaWorld();
        var spell = world.SnowSquall(length: 2);

        // Cast by the right team, so the effect faces left. It keeps the z of 4 from the command
        // position, whereas the squall below is placed at z = 0.
        spell.Cast(world.F, world.Right, new FixedVector2(10, 4));
        var shown = Assert.Single(world.Events<EventSpawnVFX>());
        Assert.Equal((spell.CastVFX, EntityHandle.None, new FixedVector3(10, 0, 4), Direction.Left, EntityHandle.None),
            (shown.AssetRefEffectSpec, shown.EntityRef, shown.Position, shown.Direction, shown.SourceTeamEntityRef));
        // The cast alone must not create a squall.
        Assert.Equal(0, world.F.ComponentCount<SnowSquallSpell>());

        spell.WindUpComplete(world.F, new SpellCasting { TeamEntityRef = world.Right, CommandPosition = new FixedVector2(10, 4) });
        var squall = world.Single<SnowSquallSpell>();
        Assert.Equal(new FixedVector3(10, 0, 0), world.F.Get<EntityTransform>(squall).Position);
        Assert.Equal((world.Right, Side.Right), (world.F.Get<TeamMember>(squall).Team, world.F.Get<TeamMember>(squall).Side));
    }

    [Fact]
    public void TheSquallFollowsItsCurvesAndEndsWithItsSoundAfterItsLifeThenFadesForSixSeconds()
    {
        using var world = new AreaWorld();
        var unit = world.Unit(world.Right, 10);
        var falling = new FixedCurve(new FixedCurveKey(0, 1), new FixedCurveKey(1, 0));
        var spell = world.SnowSquall(length: 1, width: AreaWorld.Flat(1), slow: falling);
        spell.WindUpComplete(world.F, new SpellCasting { TeamEntityRef = world.Left, CommandPosition = new FixedVector2(10, 0) });
        var squall = world.Single<SnowSquallSpell>();

        // Halfway through the 60 ticks the falling slow curve stands at 0.5, while the flat width
        // curve still gives the full 6.
        world.Step(30);
        Assert.Equal((Fixed)6, world.F.Get<SnowSquallSpell>(squall).EffectWidth);
        Assert.Equal(Fixed.Half * spell.MaxSlowFraction, world.F.Get<Slow>(unit).MaxSpeedReductionRatio);

        // After exactly 60 ticks the squall is still there and silent; the 61st tick ends it.
        world.Step(30);
        Assert.True(world.F.Has<SnowSquallSpell>(squall));
        Assert.Empty(world.Events<EventPlaySound>());

        world.Step();
        Assert.False(world.F.Has<SnowSquallSpell>(squall));
        Assert.Equal((Fixed)6, world.F.Get<RemoveAfterTime>(squall).TimeUntilRemoval);
        var end = Assert.Single(world.Events<EventPlaySound>());
        Assert.Equal((world.EndSound, new FixedVector3(10, 0, 0)), (end.AssetRefAudioSpec, end.Position));
    }

    /// <summary>
    /// Fronts at -2 and 4 are 6 apart and lead to a cast; at -2 and 5 the gap is 7 and nothing is
    /// cast.
    /// </summary>
    [Theory]
    [InlineData("-2", "4", true)]
    [InlineData("-2", "5", false)]
    public void TheComputerCastsOnTheEnemyFrontOnceTheFrontsAreClose(string ownFront, string enemyFront, bool casts)
    {
        using var world = new AreaWorld();
        // The two calls write different fields of the summaries, so neither undoes the other. Both
        // leave the soldier count at 0, which shows that this rule, unlike the rain's, needs no
        // enemy soldiers.
        world.SetFront(Side.Left, Fixed.Parse(ownFront));
        world.SetFront(Side.Right, Fixed.Parse(enemyFront));
        var card = new AssetRefSlottableSpec(world.World.Add(new SlottableSpec()).Guid);

        world.SnowSquall(length: 1).AiCastUpdate(world.F, card, world.Left);

        // The expected target is the enemy front itself, at z = 0.
        Assert.Equal(casts ? [(world.Left, default(PlayerSlot), card, new FixedVector2(Fixed.Parse(enemyFront), 0))] : [], world.Casts.Casts);
    }
}
