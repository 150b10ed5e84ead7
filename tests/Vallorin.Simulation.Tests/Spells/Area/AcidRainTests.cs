/*
 * Tests the acid rain spell from cast to fade: whom it poisons, where it lies, how wide it is at
 * each tick, when it ends, and when the computer chooses to cast it. Each test builds an
 * AreaWorld, casts a spec made by AcidRain, steps whole ticks and then inspects components on the
 * unit or on the rain entity. Times are given in seconds and checked in ticks, at 60 ticks a
 * second.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;
using Vallorin.Simulation.Tests.Units;

namespace Vallorin.Simulation.Tests.Spells.Area;

public sealed class AcidRainTests
{
    /// <summary>
    /// Sets how the unit under test differs from a tagged enemy of the caster, which is the left
    /// team throughout.
    /// </summary>
    public enum Kind
    {
        Enemy,
        Own,
        Toxic,
        Untagged,
    }

    [Theory]
    // The full strip is 12 wide around x = 0: strictly less than 6 away is inside.
    [InlineData(Kind.Enemy, "0", true)]
    [InlineData(Kind.Enemy, "5.99", true)]
    [InlineData(Kind.Enemy, "6", false)]
    [InlineData(Kind.Enemy, "-6", false)]
    [InlineData(Kind.Own, "-5.5", true)]
    [InlineData(Kind.Toxic, "1", false)]
    [InlineData(Kind.Untagged, "1", false)]
    public void TheRainPoisonsEveryTaggedUnitUnderItOfEitherSideButSparesTheToxic(Kind kind, string x, bool poisoned)
    {
        using var world = new AreaWorld();
        // Toxic and Untagged units belong to the right team like Enemy, so only the one changed
        // component can explain why they are spared.
        var unit = world.Unit(kind == Kind.Own ? world.Left : world.Right, Fixed.Parse(x));
        if (kind == Kind.Toxic)
        {
            world.F.Set(unit, new Toxic());
        }
        if (kind == Kind.Untagged)
        {
            world.F.Remove<Tag>(unit);
        }

        // The cast position x = 9 lies outside the strip, so the expected edges at -6 and 6 hold
        // only if the rain ignores it.
        world.AcidRain(windUp: 0, length: 1).Cast(world.F, world.Left, new FixedVector2(9, 3));
        world.Step();

        Assert.Equal(poisoned, world.F.Has<Poison>(unit));
    }

    [Fact]
    public void ARainResumedFromASnapshotStillSparesTheToxic()
    {
        AssetTypeRegistry.RegisterAssembly(typeof(AcidRainSpellSpec).Assembly);
        using var world = new AreaWorld();
        var toxic = world.Unit(world.Right, 1);
        world.F.Set(toxic, new Toxic());
        world.AcidRain(windUp: 0, length: 1).Cast(world.F, world.Left, FixedVector2.Zero);
        // Taken after the cast but before any step, so the poisoning decision falls entirely to
        // the resumed systems.
        var snapshot = world.F.Serialize(FrameSerializeMode.Serialize);

        // A process that resumes from a snapshot makes its systems afresh and runs none of their init hooks.
        using var resumed = new UnitWorld(new SimulationConfig { CastMinOffsetFromBase = 14 }, new SpellSystem(), new AcidRainSystem());
        resumed.F.Deserialize(snapshot);
        resumed.Step();

        // Shows that the rain itself was restored and is still active; without this, a lost rain
        // would also leave the toxic unit unpoisoned.
        Assert.True(resumed.F.Has<AcidRainSpell>(world.Single<AcidRainSpell>()));
        Assert.False(resumed.F.Has<Poison>(toxic));
    }

    [Fact]
    public void TheRainFallsOnTheMiddleOfTheBattlefieldWhereverItIsCastAndCountsItsOwnWindUp()
    {
        using var world = new AreaWorld();
        var unit = world.Unit(world.Right, 0);
        // Half a second of wind-up at 60 ticks is 30 ticks; the curve already starts at full width.
        world.AcidRain(windUp: Fixed.Half, length: 1).Cast(world.F, world.Left, new FixedVector2(9, 3));
        var rain = world.Single<AcidRainSpell>();
        Assert.Equal(FixedVector3.Zero, world.F.Get<EntityTransform>(rain).Position);
        Assert.Equal((world.Left, Side.Left), (world.F.Get<TeamMember>(rain).Team, world.F.Get<TeamMember>(rain).Side));

        // The width is already set at the end of the wind-up, but poison only comes with the next
        // tick, the 31st.
        world.Step(30);
        Assert.Equal((Fixed)12, world.F.Get<AcidRainSpell>(rain).EffectWidth);
        Assert.False(world.F.Has<Poison>(unit));

        world.Step();
        Assert.True(world.F.Has<Poison>(unit));
    }

    /// <summary>
    /// The last tick is wind-up ticks + length ticks + 1: for 0.5 and 1 that is 30 + 60 + 1 = 91. A
    /// length of zero still gives one active tick, 30 + 0 + 1 = 31.
    /// </summary>
    [Theory]
    // wind-up, length (s) -> the tick whose update ends the rain
    [InlineData("0", "1", 61)]
    [InlineData("0.5", "1", 91)]
    [InlineData("0.5", "0", 31)]
    public void TheLastActiveTickStillPoisonsAndEndsTheRainWhichFadesForSixSeconds(string windUp, string length, int lastTick)
    {
        using var world = new AreaWorld();
        var unit = world.Unit(world.Right, 0);
        world.AcidRain(Fixed.Parse(windUp), Fixed.Parse(length)).Cast(world.F, world.Left, FixedVector2.Zero);
        var rain = world.Single<AcidRainSpell>();

        world.Step(lastTick - 1);
        Assert.True(world.F.Has<AcidRainSpell>(rain));
        // Clears earlier poison, so that finding it after the next step proves the final tick
        // applied it anew.
        world.F.Remove<Poison>(unit);

        world.Step();
        Assert.True(world.F.Has<Poison>(unit));
        Assert.False(world.F.Has<AcidRainSpell>(rain));
        Assert.Equal((Fixed)6, world.F.Get<RemoveAfterTime>(rain).TimeUntilRemoval);

        // The entity still exists while it fades, but with its AcidRainSpell component gone it
        // must not poison again.
        world.F.Remove<Poison>(unit);
        world.Step();
        Assert.False(world.F.Has<Poison>(unit));
    }

    /// <summary>
    /// For 30 ticks, 30 - 15 = 15 active ticks out of 60 give the factor 0.25 and a width of 12 x
    /// 0.25 = 3. The row of 10 ticks is still winding up, so its width is zero.
    /// </summary>
    [Theory]
    // A quarter-second wind-up is 15 ticks; over one second (60 active ticks) the factor climbs from 0 to 1.
    [InlineData(10, 0, "0")]
    [InlineData(30, 15, "0.25")]
    [InlineData(45, 30, "0.5")]
    [InlineData(75, 60, "1")]
    public void TheWidthFollowsItsCurveOverTheActiveTimeAcrossTheSpanBetweenTheCastMargins(int ticks, int activeTicks, string factor)
    {
        using var world = new AreaWorld();
        var rising = new FixedCurve(new FixedCurveKey(0, 0), new FixedCurveKey(1, 1));
        world.AcidRain(windUp: Fixed.FromRaw(Fixed.OneRaw / 4), length: 1, width: rising).Cast(world.F, world.Left, FixedVector2.Zero);
        var rain = world.Single<AcidRainSpell>();

        world.Step(ticks);

        Assert.Equal(activeTicks == 0 ? Fixed.Zero : 12 * Fixed.Parse(factor), world.F.Get<AcidRainSpell>(rain).EffectWidth);
    }

    /// <summary>
    /// The enemy front must be strictly less than 4 from the centre on either side, and the enemy
    /// must have at least one soldier: 3.9 with none gives no cast.
    /// </summary>
    [Theory]
    [InlineData("3.9", 1, true)]
    [InlineData("-3.9", 1, true)]
    [InlineData("4", 1, false)]
    [InlineData("3.9", 0, false)]
    public void TheComputerCastsAtTheCentreOnceAnEnemySoldierFrontIsNearIt(string front, int soldiers, bool casts)
    {
        using var world = new AreaWorld();
        world.SetFront(Side.Right, Fixed.Parse(front), soldiers);
        var card = new AssetRefSlottableSpec(world.World.Add(new SlottableSpec()).Guid);

        world.AcidRain(0, 1).AiCastUpdate(world.F, card, world.Left);

        // The recorded cast aims at the centre, not at the enemy front.
        Assert.Equal(casts ? [(world.Left, default(PlayerSlot), card, FixedVector2.Zero)] : [], world.Casts.Casts);
    }
}
