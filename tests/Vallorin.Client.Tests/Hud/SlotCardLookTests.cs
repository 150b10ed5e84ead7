/*
 * Checks the look of the slot bar's cards in a started local match. A table of expected values is
 * compared with the live cards, then one card's label serves as a ruler for the names of all cards
 * in the simulation config. Both parts read the same set of active cards, keyed by card name.
 */
using Vallorin.Armies;
using Vallorin.Engine;
using Vallorin.Engine.UI;
using Vallorin.Hud;
using Vallorin.Simulation;

namespace Vallorin.Client.Tests.Hud;

/// <summary>The slot bar's cards on the shipped content: slot-type header, drawn icon, tag chips, and names that fit.</summary>
[Collection(MatchCollection.Name)]
public sealed class SlotCardLookTests
{
    [Fact]
    public void EachCardShowsItsTypeColourIconAndTagsAndEveryOfferedNameFitsItsBox()
    {
        using var session = new SessionHost();
        session.StartLocalMatch();
        Assert.True(session.Host.StepUntil(() => session.Assets.gameLoadingData.IsGameStarted.Value, 1200));
        session.Host.Step(10);

        // Inactive cards are left out, and ToDictionary throws if two active cards share a name.
        var items = EngineObject.FindObjectsOfType<SlotItem>().Where(i => i.gameObject.activeInHierarchy).ToDictionary(i => i.slottableSpec!.Name);
        var colours = SlotTypeColorData.Current;
        // One row per kind of look; the upgrade has no tags, so its row also proves that a card
        // can show zero chips.
        var expected = new (string Name, SlotType Type, CardIconKind Icon, string[] Tags)[]
        {
            ("Miner", SlotType.Unit, CardIconKind.Pickaxe, ["Miner"]),
            ("Swordsman", SlotType.Unit, CardIconKind.Sword, ["Infantry"]),
            ("Archer", SlotType.Unit, CardIconKind.Bow, ["Ranged"]),
            ("Tempered Mail", SlotType.Upgrade, CardIconKind.UpArrow, []),
        };
        foreach (var (name, type, icon, tags) in expected)
        {
            var item = items[name];
            Assert.Equal(type, item.SlotType);
            Assert.Equal(colours.Color(type), item.header!.color);
            Assert.Same(CardIcons.For(icon), item.icon!.sprite);
            Assert.Equal(tags, item.TagTitles);
            // Only active chips count, so inactive images in the row do not disturb the number.
            var chips = item.tagRow!.GetComponentsInChildren<Image>().Where(i => i.gameObject.activeInHierarchy).ToList();
            Assert.Equal(tags.Length, chips.Count);
            // A neutral chip would mean that the tag got no colour of its own.
            Assert.All(chips, chip => Assert.NotEqual(TagColors.Neutral, chip.color));
            Assert.All(chips, chip => Assert.True(chip.rectTransform!.rect.width <= item.tagRow.rect.width));
        }

        // The longest names wrap to two lines at most and no word is wider than the card.
        var frame = session.Assets.loadoutValidator.simulationConfig!;
        var content = MatchSession.ContentOf(session.Host.Engine)!.Content;
        // Measuring on a real card uses its actual font and box; the label is left holding the
        // last word measured.
        var probe = items["Miner"].nameText!;
        var box = probe.rectTransform!.rect;
        foreach (var card in frame.SlottableSpecs)
        {
            var title = content.FindAsset<SlottableSpec>(card.Id)!.Name;
            probe.text = title;
            Assert.True(probe.preferredHeight <= box.height, $"'{title}' is {probe.preferredHeight} high in a box of {box.height}");
            foreach (var word in title.Split(' '))
            {
                // A title can break at its spaces but a word cannot, so each word is measured
                // alone against the width.
                probe.text = word;
                Assert.True(probe.preferredWidth <= box.width, $"'{word}' is wider than the card");
            }
        }
    }
}
