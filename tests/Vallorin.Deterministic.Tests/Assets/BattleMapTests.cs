/*
 * Loads a map and a template from JSON and follows the map's entries through two stages: first as
 * templates placed at the entries' positions, then as entities and static colliders that physics
 * queries find. LoadMap loads both documents into one AssetLoader before Build, which checks the
 * reference from the map to guid 200; the last test leaves the template out to make that check
 * fail. The static constructor registers the framework prototypes named in the JSON.
 */
using Vallorin.Deterministic;
using Vallorin.Deterministic.Tests.Physics;
using static Vallorin.Deterministic.Tests.Physics.Geometry;

namespace Vallorin.Deterministic.Tests.Assets;

public class BattleMapTests
{
    static BattleMapTests() => FrameworkPrototypes.Register();

    /// <summary>
    /// The position 1, 1, 1 differs from that of the map entry, so a test can tell which of the two
    /// won.
    /// </summary>
    private const string Template = """
        { "$type": "EntityTemplate", "$guid": "200",
          "Prototypes": {
            "EntityTransform": { "Position": [ "1", "1", "1" ] },
            "PhysicsCollider3D": { "Shape": { "Type": "Box", "BoxExtents": [ "0.5", "1", "0.5" ] }, "Layer": 2 } } }
        """;

    /// <summary>
    /// Covers both kinds of entry: the first points to a template by guid, the second carries its
    /// prototypes inline.
    /// </summary>
    private const string Map = """
        { "$type": "BattleMap", "$guid": "100", "Scene": "Battlefield",
          "Bounds": { "Center": [ "0", "0" ], "Extents": [ "40", "6" ] },
          "StaticColliders": [ { "Shape": { "Type": "Box", "BoxExtents": [ "50", "0.5", "10" ] }, "Position": [ "0", "-0.5", "0" ], "Layer": 1 } ],
          "Entities": [
            { "Name": "keep", "Template": "200", "Position": [ "-30", "0", "0" ], "Rotation": 180 },
            { "Prototypes": { "PhysicsCollider3D": { "Shape": { "Type": "Sphere", "Radius": "2" }, "IsTrigger": true } }, "Position": [ "0", "0", "1" ] } ] }
        """;

    private static BattleMap LoadMap()
    {
        var loader = new AssetLoader();
        loader.LoadJson(Template, "templates/keep.json", "templates/keep");
        loader.LoadJson(Map, "maps/field.json", "maps/field");
        return loader.Build().FindAsset<BattleMap>(new AssetGuid(100))!;
    }

    [Fact]
    public void MapEntriesBecomeTemplatesPlacedAtTheirPositions()
    {
        var map = LoadMap();

        Assert.Equal("Battlefield", map.Scene);
        // Extents reach from the center to both sides, so center 0 with extent 40 gives -40 to 40.
        Assert.Equal((F("-40"), F("40"), F("-6"), F("6")), (map.Bounds.MinX, map.Bounds.MaxX, map.Bounds.MinY, map.Bounds.MaxY));
        Assert.Equal(2, map.Templates.Count);
        var keep = map.Templates[0]!;
        Assert.Equal(new AssetGuid(200), keep.Guid);
        var placement = Assert.Single(keep.Prototypes.OfType<EntityTransform_Prototype>());
        Assert.Equal(V("-30"), placement.Position);
        Assert.Equal(FixedQuaternion.RotationZ(180), placement.Rotation);
        // Still two prototypes: the entry's placement replaces the template's EntityTransform
        // instead of adding a second one.
        Assert.Equal(2, keep.Prototypes.Length);
        // An inline entry is named after its map with its index in Entities, here 1.
        Assert.Equal("maps/field#1", map.Templates[1]!.Path);
        Assert.True(map.Templates[1]!.Prototypes.OfType<PhysicsCollider3D_Prototype>().Single().IsTrigger);
    }

    [Fact]
    public void CreatedMapIsWhatPhysicsSees()
    {
        var map = LoadMap();
        // This catalog is empty, so the entities have to come from the templates that the map
        // itself holds.
        var context = new FrameContext(new AssetServices(AssetCatalog.Empty));
        map.PlaceStaticColliders(context);
        var frame = new PhysicsFrame(context, []);

        var batch = map.CreateEntities(frame);
        // The sphere reaches down to 0.3, clear of the ground slab, so the keep is the single
        // expected hit.
        var hits = frame.Physics3D.OverlapShape(V("-30", "0.5"), FixedQuaternion.Identity, Sphere("0.2"));
        var ground = frame.Physics3D.OverlapShape(V("10", "-0.1"), FixedQuaternion.Identity, Sphere("0.2"), LayerMask.Of(1));

        Assert.Equal(2, batch.Length);
        Assert.Equal([batch[0]], hits.Select(h => h.Entity));
        // Index 0 is the collider's place in the map's StaticColliders.
        Assert.Equal(0, Assert.Single(ground).StaticColliderIndex);
        Assert.Equal(V("0", "0", "1"), frame.Get<EntityTransform>(batch[1]).Position);
    }

    [Fact]
    public void MissingTemplateIsAValidationProblem()
    {
        var loader = new AssetLoader();
        loader.LoadJson(Map, "maps/field.json", "maps/field");

        // LoadJson accepts the dangling reference; it is reported by Build, once the loader has
        // been given its documents.
        var problem = Assert.Single(Assert.Throws<AssetValidationException>(loader.Build).Problems);

        Assert.Equal(("maps/field.json", "Entities[0].Template"), (problem.FilePath, problem.Field));
    }
}
