/*
 * Pins the arithmetic behind a card's display by calling the static SlotRules methods with
 * hand-made values, so neither engine nor match is needed. Times go in as fixed-point numbers
 * through F, and the fills come back as fractions compared to three decimals.
 */
using Vallorin.Deterministic;
using Vallorin.Hud;
using Vallorin.Simulation;

namespace Vallorin.Client.Tests.Hud;

/// <summary>What a card shows: affordability, the build-queue fill, the cooldown fill and the research fill.</summary>
public sealed class SlotRulesTests
{
    /// <summary>
    /// Rounds to the nearest raw step, so that a decimal literal in a row is not cut downwards.
    /// </summary>
    private static Fixed F(double value) => Fixed.FromRaw((long)Math.Round(value * Fixed.OneRaw));

    private static readonly AssetRefSlottableSpec Card = new(new AssetGuid(1));
    private static readonly AssetRefSlottableSpec Other = new(new AssetGuid(2));

    /// <summary>
    /// The cost is 100 gold and 50 mana. Having exactly that is enough and one less of either is
    /// not, whatever the population says.
    /// </summary>
    [Theory]
    [InlineData(100, 50, true)]
    [InlineData(99, 50, false)]
    [InlineData(100, 49, false)]
    [InlineData(5000, 5000, true)]
    public void Exactly_the_cost_in_gold_and_mana_is_affordable_and_population_does_not_count(int gold, int mana, bool affordable)
    {
        var team = new Team { Gold = gold, Mana = mana, Population = 999 };
        Assert.Equal(affordable, SlotRules.CanAfford(team, new Cost { Gold = 100, Mana = 50, Population = 40 }));
    }

    /// <summary>
    /// At the head, 1.5 of 3 seconds left gives 0.5. A build time of zero gives 0 and not a
    /// division by zero.
    /// </summary>
    [Theory]
    [InlineData(false, 3.0, 1.5, 1.0)]
    [InlineData(true, 3.0, 1.5, 0.5)]
    [InlineData(true, 3.0, 3.0, 1.0)]
    [InlineData(true, 0.0, 0.0, 0.0)]
    public void The_build_fill_is_full_behind_another_card_and_runs_down_at_the_head(bool ownAtHead, double buildTime, double left, double fill)
    {
        var head = new BuildQueueItem { SlottableSpec = ownAtHead ? Card : Other, SecondsLeftToBuild = F(left) };
        Assert.Equal(fill, SlotRules.BuildProgress(head, Card, F(buildTime)), 3);
    }

    /// <summary>
    /// Cast at 100 with a cooldown of 30, time 115 is halfway and gives 0.5; at 130 it is already
    /// over. A zero cooldown is not running even at the moment of the cast.
    /// </summary>
    [Theory]
    [InlineData(100, 115, 30, 0.5, true)]
    [InlineData(100, 130, 30, 0.0, false)]
    [InlineData(100, 100, 30, 1.0, true)]
    [InlineData(100, 200, 30, 0.0, false)]
    [InlineData(100, 100, 0, 0.0, false)]
    [InlineData(100, 130, 0, 0.0, false)]
    public void The_cooldown_fill_runs_from_1_to_0_and_a_cooldown_of_0_shows_an_empty_fill(double cast, double now, double cooldown, double fill, bool inCooldown)
    {
        var (shown, running) = SlotRules.Cooldown(F(now), F(cast), F(cooldown));
        Assert.False(float.IsNaN(shown));
        Assert.Equal(fill, shown, 3);
        Assert.Equal(inCooldown, running);
    }

    /// <summary>
    /// Research starts at 10, so at 12.5 a level of 10 seconds has 7.5 left, which is 0.75. A zero
    /// in either time keeps the fill at 1.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 12.5, 0.75)]
    [InlineData(10, 10, 10, 1.0)]
    [InlineData(0, 10, 12.5, 1.0)]
    [InlineData(10, 0, 12.5, 1.0)]
    public void The_research_fill_is_what_is_left_of_the_level_and_full_without_a_research_time(double cardTime, double levelTime, double now, double fill)
    {
        Assert.Equal(fill, SlotRules.ResearchFill(F(now), F(10), F(cardTime), F(levelTime)), 3);
    }

    /// <summary>
    /// Gold comes first, and a resource that costs nothing is left out, except that a free card
    /// still reads "0 g".
    /// </summary>
    [Theory]
    [InlineData(100, 0, "100 g")]
    [InlineData(400, 100, "400 g  100 m")]
    [InlineData(0, 100, "100 m")]
    [InlineData(0, 0, "0 g")]
    public void The_cost_names_each_resource_the_card_asks_for(int gold, int mana, string text)
    {
        Assert.Equal(text, SlotRules.CostText(new Cost { Gold = gold, Mana = mana }));
    }
}
