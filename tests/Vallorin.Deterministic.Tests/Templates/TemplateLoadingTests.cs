/*
 * Loads an EntityTemplate from JSON text, creates an entity from it and compares the components
 * with the authored values. The JSON keys its prototypes by component name and covers
 * enumerations, fixed-point numbers, lists, a dictionary, entity references and an empty
 * component. A second test covers a template reference that resolves to nothing.
 */
using Vallorin.Deterministic;
using Vallorin.ToyGame;
using Vallorin.Deterministic.Tests.ToyGame;

namespace Vallorin.Deterministic.Tests.Templates;

public sealed class TemplateLoadingTests
{
    private const string Json = """
        {
          "$type": "EntityTemplate",
          "$guid": "3001",
          "Prototypes": {
            "Health": { "Current": 5, "Max": 9 },
            "TeamMember": { "Side": "Right", "Score": 2 },
            "Follower": { "Target": 1, "Stats": { "Level": 2, "Power": "1.5", "History": [3, 4] } },
            "Inventory": { "Items": ["1002", "1001"] },
            "Pair": { "Members": [1, 0] },
            "Research": { "Progress": [ { "Key": "1001", "Value": { "Level": 4 } } ] },
            "Marked": {}
          }
        }
        """;

    [Fact]
    public void ATemplateListingPrototypesByComponentNameLoadsAndMaterializes()
    {
        // Registration comes before loading, as the JSON refers to prototypes only by component
        // name.
        ComponentPrototypes.Register();
        var template = Assert.IsType<EntityTemplate>(new AssetLoader().LoadJson(Json, "templates/loaded.json", "templates/loaded"));
        using var toy = new ToyFrame();
        var frame = toy.Frame;

        var entity = frame.Create(template);

        Assert.Equal((5, 9), (frame.Get<Health>(entity).Current, frame.Get<Health>(entity).Max));
        Assert.Equal((Side.Right, 2), (frame.Get<TeamMember>(entity).Side, frame.Get<TeamMember>(entity).Score));
        var follower = frame.Get<Follower>(entity);
        // The authored Target of 1 is a one-based index among the entities being created, and with
        // a single entity it refers to the entity itself.
        Assert.Equal(entity, follower.Target);
        // The raw value 98304 is 1.5 × 65536, so the text "1.5" must arrive exactly.
        Assert.Equal((2, Fixed.FromRaw(98304)), (follower.Stats.Level, follower.Stats.Power));
        Assert.Equal(2, frame.Heap.Resolve(follower.Stats.History).Count);
        // 1002 is authored before 1001 and must stay first: items are not sorted by id.
        Assert.Equal(new AssetRefItemSpec(1002), frame.Heap.Resolve(frame.Get<Inventory>(entity).Items)[0]);
        Assert.Equal(entity, frame.Get<Pair>(entity).Members[0]);
        Assert.Equal(4, frame.Heap.Resolve(frame.Get<Research>(entity).Progress).Get(ToyContent.Sword).Level);
        Assert.True(frame.Has<Marked>(entity));
    }

    [Fact]
    public void AReferenceToAMissingTemplateCreatesNothing()
    {
        using var toy = new ToyFrame();
        using var log = Log.Capture();

        // A failed lookup gives EntityHandle.None and a single logged error, not an exception, and
        // leaves no half-made entity behind.
        Assert.Equal(EntityHandle.None, toy.Frame.Create(new AssetRefEntityTemplate(987654321)));
        Assert.Equal(0, toy.Frame.EntityCount);
        Assert.Single(log.Messages(LogLevel.Error));
    }
}
