using Vallorin.Simulation;
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Tests.Spells.Lightning;

public sealed class TargetFinderTests
{
    /// <summary>
    /// Units are placed in entity order as "side x [e]" (L or R, e = electrified, n = not targetable); the left side
    /// strikes a box of half-width 2 at x = 0. The answer is the position of the chosen unit in the list, or -1.
    /// </summary>
    [Theory]
    [InlineData("R 0 e|R 1", 0)]
    [InlineData("R 0|R 1 e|R 1.5", 1)]
    [InlineData("R 0|R 1|R -1", 2)]
    [InlineData("R 0 e|R 1 e|R 1.5", 1)]
    [InlineData("L 0 e|L 1|R 0 n", -1)]
    [InlineData("L 0 e|R 1|R 0 ne", 1)]
    [InlineData("R 2.6 e|R 1", 1)]
    [InlineData("R 5", -1)]
    public void TheLastQualifyingEnemyIsChosenAnElectrifiedOneFirst(string units, int expected)
    {
        using var world = new LightningWorld();
        var placed = units.Split('|').Select(text => Place(world, text)).ToList();

        var target = TargetFinder.FindTarget(world.F, Side.Left, FixedVector3.Zero, TargetFinder.StrikeBox(2));

        Assert.Equal(expected < 0 ? EntityHandle.None : placed[expected], target);
    }

    private static EntityHandle Place(LightningWorld world, string text)
    {
        var parts = text.Split(' ');
        var team = parts[0] == "L" ? world.LeftTeam : world.RightTeam;
        var flags = parts.Length > 2 ? parts[2] : "";
        var unit = world.Unit(team, Fixed.Parse(parts[1]), electric: flags.Contains('e'));
        if (flags.Contains('n'))
        {
            world.F.Remove<Targetable>(unit);
        }
        return unit;
    }
}
