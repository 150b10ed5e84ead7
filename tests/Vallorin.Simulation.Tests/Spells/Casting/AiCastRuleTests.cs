/*
 * Checks when the computer-controlled left team casts each kind of spell, and that such a cast
 * meets the same cost check as a player's. Each test sets both front positions in a SpellWorld,
 * calls AiCastUpdate directly, then reads the caster's entry and the raised events. The fronts
 * must be set before the call, because the rule decides from them.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Tests.Spells.Casting;

public sealed class AiCastRuleTests
{
    public static TheoryData<string, string, bool, string> Rules => new()
    {
        // spell, enemy front (the right front; the left one stands at 0), casts, expected cast x
        { "generic", "6.9", true, "6.9" },
        { "generic", "7", false, "0" },
        { "rage", "6.9", true, "0" },
        { "rage", "7", false, "0" },
        { "shield", "-6.9", true, "0" },
        { "shield", "7", false, "0" },
        { "heal", "0", false, "0" },
        { "hustle", "0", false, "0" },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void TheComputerCastsWhenTheFrontsAreCloseAndNeverHealsOrHustles(string kind, string enemyFront, bool casts, string castX)
    {
        using var world = new SpellWorld();
        SpellSpec spell = kind switch
        {
            "generic" => new GenericCastSpellSpec(),
            "rage" => new RageSpellSpec(),
            "shield" => new ProjectileShieldSpellSpec(),
            "heal" => new MassHealSpell(),
            _ => new MinerHustleSpellSpec(),
        };
        var card = world.Card(spell);
        world.Fronts(0, Fixed.Parse(enemyFront));

        // No tick is stepped: the cast is entered during this call, so the entry can be read
        // straight after it.
        spell.AiCastUpdate(world.F, card, world.LeftTeam);

        Assert.Equal(casts, world.TryGetEntry(world.LeftTeam, card, out var entry));
        // In rows without a cast the expected x is never read; its 0 only fills the column.
        if (casts)
        {
            Assert.Equal(new FixedVector2(Fixed.Parse(castX), 0), entry.CommandPosition);
            Assert.Equal(PlayerSlot.None, Assert.Single(world.World.Events<EventSpellActivated>()).PlayerRef);
        }
    }

    [Fact]
    public void AComputerCastPassesTheSameChecks()
    {
        using var world = new SpellWorld();
        var rage = new RageSpellSpec();
        // Gold costs nothing and the team holds 1000 crystal, so the price of 5000 can fail on
        // crystal alone.
        var card = world.Card(rage, mana: 5000);
        // A gap of 1 is well within the trigger distance, so the rule does try to cast and the
        // refusal comes from the cost.
        world.Fronts(0, 1);

        rage.AiCastUpdate(world.F, card, world.LeftTeam);

        Assert.Equal(["Not enough crystal."], world.Messages());
        Assert.Equal(PlayerSlot.None, Assert.Single(world.World.Events<EventFailedSpellActivated>()).PlayerRef);
    }
}
