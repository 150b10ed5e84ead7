/*
 * Builds the same unit template and three-entity map twice, once from JSON through the asset
 * loader and once from engine objects carrying component scripts, and compares the two by
 * serialized checksum. LoadCatalog gives the expected assets, while Miner, Entity and Position
 * assemble the authored ones. A ContentFolder is opened before the first game object is made and
 * stays open for the whole test, as it holds the headless engine host.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Client.Bindings;
using Vallorin.Engine;

namespace Vallorin.Client.Tests.Bindings;

/// <summary>Templates and map batches authored as engine objects bake into the assets the simulation loads from content.</summary>
public sealed class AuthoringBakeTests
{
    /// <summary>
    /// The 1 in entityToFollow names the template itself, which Miner() expresses by assigning the
    /// miner object to its own component.
    /// </summary>
    private const string MinerJson = """
        { "$type": "EntityTemplate", "$guid": "600",
          "Prototypes": { "Health": { "Current": 40, "Max": 40 }, "FollowEntity": { "entityToFollow": 1 } } }
        """;

    /// <summary>
    /// Entity references are batch positions plus one, so Team 1 is Base, and AllUnits 2 and 3 are
    /// Miner and Archer. Reordering the entries changes what these numbers point at.
    /// </summary>
    private const string MapJson = """
        { "$type": "BattleMap", "$guid": "700", "Scene": "Duel",
          "Entities": [
            { "Name": "Base", "Prototypes": { "Team": { "AllUnits": [ 2, 3 ] } }, "Position": [ "-10", "0", "0" ] },
            { "Name": "Miner", "Prototypes": { "TeamMember": { "Population": 1, "Team": 1 } } },
            { "Name": "Archer", "Template": "600", "Position": [ "2.5", "0", "0" ] } ] }
        """;

    [Fact]
    public void UnitTemplateObjectBakesIntoTheLoadedTemplate()
    {
        using var content = new ContentFolder();
        var loaded = LoadCatalog(content);
        var miner = Miner();

        var baked = miner.BakeTemplate(new AssetGuid(600), "units/miner");

        Assert.Equal(AssetSerializer.ComputeChecksum(loaded.FindAsset(new AssetGuid(600))!), AssetSerializer.ComputeChecksum(baked));
    }

    [Fact]
    public void MapSceneBakesIntoTheLoadedBatchWithBatchIndices()
    {
        using var content = new ContentFolder();
        var loaded = LoadCatalog(content);
        var teamBase = Entity("Base", Position(-10 * 65536));
        var minerObject = Entity("Miner");
        var archer = Entity("Archer", Position(5 * 32768));
        archer.Template = new AssetRef<EntityTemplate>(new AssetGuid(600));
        // References are assigned as objects, so all three entities must exist first; the bake
        // turns them into batch numbers.
        teamBase.gameObject.AddComponent<EntityComponentTeam>().Prototype.AllUnits = [minerObject, archer];
        var member = minerObject.gameObject.AddComponent<EntityComponentTeamMember>().Prototype;
        member.Population = 1;
        member.Team = teamBase;

        var entities = MapBaker.CollectEntities(teamBase.gameObject.scene);
        // This order must match the entries in MapJson, because it decides the numbers baked into
        // Team and AllUnits.
        Assert.Equal([teamBase, minerObject, archer], entities);
        var map = MapBaker.Bake(new AssetGuid(700), "maps/duel", "Duel", entities);

        Assert.Equal(AssetSerializer.ComputeChecksum(loaded.FindAsset(new AssetGuid(700))!), AssetSerializer.ComputeChecksum(map));

        // The baked map goes into the database through its wrapper like any other asset.
        content.Registry.Add(new EntityTemplateAsset { Settings = Miner().BakeTemplate(new AssetGuid(600), "units/miner") });
        content.Registry.Add(new BattleMapAsset { Settings = map });
        var catalog = content.Registry.BuildCatalog();
        Assert.Equal(3, ((BattleMap)catalog.FindAsset(new AssetGuid(700))!).Templates.Count);
    }

    private static AssetCatalog LoadCatalog(ContentFolder content)
    {
        _ = content.Registry; // registers the content types
        var loader = new AssetLoader();
        loader.LoadJson(MinerJson, "miner.json", "units/miner");
        loader.LoadJson(MapJson, "duel.json", "maps/duel");
        return loader.Build();
    }

    private static EntityTemplateObject Miner()
    {
        var miner = Entity("MinerTemplate");
        var health = miner.gameObject.AddComponent<EntityComponentHealth>().Prototype;
        health.Current = Fixed.FromRaw(40 * 65536);
        health.Max = Fixed.FromRaw(40 * 65536);
        miner.gameObject.AddComponent<EntityComponentFollowEntity>().Prototype.entityToFollow = miner;
        return miner;
    }

    /// <summary>
    /// Raw values count 65536 to the unit: -10 * 65536 is -10, and 5 * 32768 = 163840 is 2.5, the
    /// Archer's X in the JSON.
    /// </summary>
    private static FixedVector3 Position(long rawX) => new(Fixed.FromRaw(rawX), Fixed.FromRaw(0), Fixed.FromRaw(0));

    private static EntityTemplateObject Entity(string name, FixedVector3? position = null)
    {
        var entity = new GameObject(name).AddComponent<EntityTemplateObject>();
        // Without a position no transform component is added, just as the Miner entry in MapJson
        // has no Position.
        if (position is { } at)
        {
            entity.gameObject.AddComponent<EntityComponentEntityTransform>().Prototype.Position = at;
        }
        return entity;
    }
}
