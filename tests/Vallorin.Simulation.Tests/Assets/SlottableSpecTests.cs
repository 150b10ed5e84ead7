/*
 * Checks the questions a card answers about itself: its price per research level, how many levels
 * it has, whether it is researched for free and whether it is a general. Price and ResearchCard
 * build the inputs, and a valid RefResearchSpec is what makes a card a research card. The shared
 * frame has no assets of its own; the general test builds one with a catalog because tags are
 * looked up there.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Simulation.Tests.Components;

namespace Vallorin.Simulation.Tests.Assets;

public sealed class SlottableSpecTests : IDisposable
{
    private static readonly AssetRefResearchSpec Research = new(new AssetGuid(900));

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case gets its own frame
    /// and Dispose frees it afterwards.
    /// </summary>
    private readonly DataModelFrame _frame = new();

    public void Dispose() => _frame.Dispose();

    /// <summary>
    /// Time is given in raw units, so 1 is the smallest duration above zero and not a second.
    /// </summary>
    private static Cost Price(int gold, int mana = 0, int population = 0, int time = 0)
        => new() { Gold = gold, Mana = mana, Population = population, TimeSeconds = Fixed.FromRaw(time) };

    /// <summary>
    /// Level i costs i * 100, while the card itself costs 999, so an answer that fell back to the
    /// card's own cost would stand out.
    /// </summary>
    private static SlottableSpec ResearchCard(int levels) => new()
    {
        RefResearchSpec = Research,
        Cost = Price(999),
        ResearchLevels = Enumerable.Range(1, levels).Select(i => new ResearchLevel { Cost = Price(i * 100) }).ToArray(),
    };

    /// <summary>
    /// Levels count from zero: level 0 costs 100 and level 2 costs 300. Level 3 and -1 are outside
    /// the array and give an empty cost without throwing.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(1, 200)]
    [InlineData(2, 300)]
    [InlineData(3, 0)]
    [InlineData(-1, 0)]
    public void AResearchCardPricesEachLevelAndNothingOutsideThem(int level, int gold)
    {
        var card = ResearchCard(3);

        Assert.Equal(level is >= 0 and < 3 ? Price(gold) : default, card.ResearchCost(_frame, level));
        Assert.Equal(3, card.NumResearchLevels());
    }

    /// <summary>
    /// The level count follows the ResearchLevels array even on a card without research, so three
    /// entries give 3. A research card with an empty array counts as one level and answers its own
    /// cost of 50.
    /// </summary>
    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 0)]
    public void AnyOtherCardAnswersItsOwnCostAndHasOneLevel(bool isResearch, int levels)
    {
        var card = new SlottableSpec
        {
            RefResearchSpec = isResearch ? Research : default,
            Cost = Price(50),
            ResearchLevels = isResearch ? [] : ResearchCard(levels).ResearchLevels,
        };

        Assert.Equal(Price(50), card.ResearchCost(_frame, 2));
        Assert.Equal(isResearch ? 1 : levels, card.NumResearchLevels());
    }

    /// <summary>
    /// Population does not stop a card from being free, as the first row shows with 2, but gold,
    /// mana or even one raw unit of time does.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 0, 2, 0, true)]
    [InlineData(true, 0, 0, 0, 1, false)]
    [InlineData(true, 0, 1, 0, 0, false)]
    [InlineData(true, 1, 0, 0, 0, false)]
    [InlineData(false, 0, 0, 0, 0, false)]
    public void OnlyAFreeResearchCardIsAutoResearched(bool isResearch, int gold, int mana, int population, int time, bool expected)
    {
        var card = new SlottableSpec { RefResearchSpec = isResearch ? Research : default, Cost = Price(gold, mana, population, time) };

        Assert.Equal(expected, card.ShouldBeAutoResearched());
    }

    [Fact]
    public void AGeneralIsACardWhoseTagSetHoldsTheGeneralTag()
    {
        var general = new TagSpec { Guid = new AssetGuid(10) };
        var other = new TagSpec { Guid = new AssetGuid(11) };
        // The general tag comes second, so checking only the first tag would miss it.
        var generalTags = new TagsSpec { Guid = new AssetGuid(20), Tags = [other, general] };
        var plainTags = new TagsSpec { Guid = new AssetGuid(21), Tags = [other] };
        using var frame = new DataModelFrame(AssetCatalog.Create([general, other, generalTags, plainTags]));

        Assert.True(new SlottableSpec { TagsSpec = generalTags }.IsGeneral(frame, general));
        Assert.False(new SlottableSpec { TagsSpec = plainTags }.IsGeneral(frame, general));
        // A card without a tag set is simply not a general.
        Assert.False(new SlottableSpec().IsGeneral(frame, general));
    }
}
