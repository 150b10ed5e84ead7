using Vallorin.Deterministic;
using Vallorin.Engine;

namespace Vallorin.Client.Bindings;

/// <summary>Bakes the entities placed in a map scene into the map asset's entity batch.</summary>
public static class MapBaker
{
    /// <summary>The scene's entity objects in batch order: root objects in order, each depth first.</summary>
    public static IReadOnlyList<EntityTemplateObject> CollectEntities(Scene scene) =>
        [.. scene.GetRootObjects().SelectMany(root => root.GetComponentsInChildren<EntityTemplateObject>(includeInactive: true))];

    /// <summary>
    /// A map whose batch is <paramref name="entities"/> in order; references between them become batch indices.
    /// An entity's <c>EntityTransform</c> script, if any, gives its placement.
    /// </summary>
    public static BattleMap Bake(AssetGuid guid, string path, string sceneName, IReadOnlyList<EntityTemplateObject> entities)
    {
        ArgumentNullException.ThrowIfNull(entities);
        var converter = SceneEntityConverter.ForBatch(entities);
        var baked = new List<BattleMapEntity>(entities.Count);
        foreach (var entity in entities)
        {
            var prototypes = entity.BuildPrototypes(converter);
            var placement = prototypes.OfType<EntityTransform_Prototype>().FirstOrDefault();
            baked.Add(new BattleMapEntity
            {
                Name = entity.gameObject.name,
                Template = entity.Template,
                Prototypes = [.. prototypes.Where(p => p is not EntityTransform_Prototype)],
                Position = placement?.Position ?? default,
                Rotation = placement?.Rotation ?? FixedQuaternion.Identity,
            });
        }
        return new BattleMap { Guid = guid, Path = path, Scene = sceneName, Entities = baked };
    }
}
