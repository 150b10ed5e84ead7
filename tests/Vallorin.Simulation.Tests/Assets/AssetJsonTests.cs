/*
 * Loads one card from JSON text and checks both the fields it names and those it omits, through
 * the registry that maps type names to classes and the loader that fills them.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Tests.Assets;

public class AssetJsonTests
{
    [Fact]
    public void ACardLoadsByFieldNameAndOmittedFieldsKeepTheirDefaults()
    {
        // Must come before loading, so that the "$type" name can be matched to its class.
        AssetTypeRegistry.RegisterAssembly(typeof(SlottableSpec).Assembly);
        const string json = """
            {
              "$type": "SlottableSpec",
              "$guid": "18446744073709551615",
              "Name": "Archer",
              "Cost": { "Gold": 150, "Population": 1, "TimeSeconds": "2.5" },
              "TeamAiLogicParameters": { "AiBuildTarget": 3 },
              "ResearchLevels": [ { "Description": "Sharper", "Cost": { "Gold": 100 } } ]
            }
            """;

        var card = Assert.IsType<SlottableSpec>(new AssetLoader().LoadJson(json, "archer.json", "cards/archer"));

        Assert.Equal("Archer", card.Name);
        // The text is the largest unsigned 64-bit number; held in a signed long, the same bits
        // read as -1.
        Assert.Equal(-1L, card.Guid.Value);
        // 2.5 seconds is 2.5 * 65536 = 163840 raw.
        Assert.Equal(new Cost { Gold = 150, Population = 1, TimeSeconds = Fixed.FromRaw(163840) }, card.Cost);
        // A nested object is merged too: the target becomes 3 while IsFightingUnit, not named in
        // the JSON, stays true.
        Assert.Equal((3, true), (card.TeamAiLogicParameters.AiBuildTarget, card.TeamAiLogicParameters.IsFightingUnit));
        Assert.True(card.ShouldShowPreviewOfEntityPrototype);
        Assert.Equal(100, Assert.Single(card.ResearchLevels).Cost.Gold);
    }
}
