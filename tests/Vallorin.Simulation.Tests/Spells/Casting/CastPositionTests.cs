/*
 * Pins the area in which a ranged spell may be cast and the tick count of a wind-up. The position
 * test builds a team, its vision cutoff and the base markers, then asks both the static rule and a
 * spell's CastPositionValid, which must agree. The wind-up test needs no cast, only a spell and a
 * number of ticks.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Tests.Spells.Casting;

public sealed unsafe class CastPositionTests
{
    /// <summary>
    /// Depth 9, fog offset -4, margin 14 before the enemy base. Left: limit = min(vision - 4, enemy base - 14);
    /// right: the mirror. An enemy base of "none" leaves the frame without an enemy marker (measured from x 0).
    /// </summary>
    [Theory]
    [InlineData(Side.Left, "10", "40", "5.99", "0", true)]
    [InlineData(Side.Left, "10", "40", "6", "0", false)]
    [InlineData(Side.Left, "40", "40", "25.9", "0", true)]
    [InlineData(Side.Left, "40", "40", "26", "0", false)]
    [InlineData(Side.Left, "10", "40", "0", "9", true)]
    [InlineData(Side.Left, "10", "40", "0", "-9", true)]
    [InlineData(Side.Left, "10", "40", "0", "9.001", false)]
    [InlineData(Side.Left, "10", "40", "0", "-9.001", false)]
    [InlineData(Side.Left, "40", "none", "-14.5", "0", true)]
    [InlineData(Side.Left, "40", "none", "-14", "0", false)]
    [InlineData(Side.Right, "-10", "-40", "-5.5", "0", true)]
    [InlineData(Side.Right, "-10", "-40", "-6", "0", false)]
    [InlineData(Side.Right, "-40", "-40", "-26", "0", false)]
    [InlineData(Side.Right, "-40", "-40", "-25", "0", true)]
    public void ACastMustStayShortOfTheFogAndOfTheEnemyBase(Side side, string vision, string enemyBase, string x, string y, bool valid)
    {
        using var world = new SpellWorld();
        var team = side == Side.Left ? world.LeftTeam : world.RightTeam;
        // The x limit itself is refused. Left with vision 10 and base 40 gives min(6, 26) = 6, so
        // 5.99 passes and 6 fails; vision 40 gives min(36, 26) = 26. Right with -10 and -40 gives
        // max(-6, -26) = -6. The depth limit differs: exactly 9 still passes.
        world.F.GetPointer<Team>(team)->VisionCutoff = Fixed.Parse(vision);
        // The own base marker must never count as the enemy's.
        world.BaseMarker(side, side == Side.Left ? -40 : 40);
        // With "none" the limit is 0 - 14 = -14. Were the own marker at -40 counted, it would be
        // -54 and the accepted -14.5 would fail.
        if (enemyBase != "none")
        {
            world.BaseMarker(side == Side.Left ? Side.Right : Side.Left, Fixed.Parse(enemyBase));
        }
        var position = new FixedVector2(Fixed.Parse(x), Fixed.Parse(y));
        var ranged = new ProbeSpell { HasCastingRangeIndicator = true };

        Assert.Equal(valid, SpellSpec.IsCastPositionFarEnoughFromEnemyBase(world.F, team, position));
        Assert.Equal(valid, ranged.CastPositionValid(world.F, team, position));
        // Without a range indicator the area does not apply, so even a far-off point is accepted.
        Assert.True(new ProbeSpell().CastPositionValid(world.F, team, new FixedVector2(1000, 1000)));
    }

    [Fact]
    public void TheWindUpOfASpellEntityIsCountedInWholeTicks()
    {
        using var world = new SpellWorld();
        var spell = new ProbeSpell { WindUpSeconds = Fixed.Half };

        // Half a second is 30 ticks at 60 a second. Adding up raw tick lengths would give 30 *
        // 1092 = 32760, short of 32768, and wrongly keep tick 30 in the wind-up.
        Assert.True(spell.IsInWindUp(world.F, 29));
        Assert.False(spell.IsInWindUp(world.F, 30));
    }
}
