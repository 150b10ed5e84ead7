using System.Globalization;

namespace Vallorin.Deterministic;

/// <summary>
/// A map: the scene the client loads, the entity batch created together at the start of a match (references
/// between its entities use batch indices), the static colliders of its scenery, and its 2D bounds box.
/// </summary>
public sealed class BattleMap : AssetObject
{
    public string Scene = "";
    public List<BattleMapEntity> Entities = [];
    public StaticCollider3D[] StaticColliders = [];
    public MapBounds2D Bounds;

    private EntityTemplate?[] _templates = [];

    /// <summary>
    /// The template of each batch entry, in batch order: the referenced template's prototypes (or the inline
    /// ones) with the entry's placement as the transform prototype, so add-signals already see the position.
    /// Null where a reference does not resolve.
    /// </summary>
    public IReadOnlyList<EntityTemplate?> Templates => _templates;

    /// <summary>Creates the map's entities as one batch; returns the batch table (entry i at index i).</summary>
    public EntityHandle[] CreateEntities(FrameBase frame) => frame.CreateBatch(_templates);

    /// <summary>Hands the map's static colliders to the session's frames (they never move).</summary>
    public void PlaceStaticColliders(FrameContext context) => context.SetStaticColliders3D(StaticColliders);

    public override void Loaded(IAssetResolver resolver)
    {
        var templates = new EntityTemplate?[Entities.Count];
        for (var i = 0; i < templates.Length; i++)
        {
            var entry = Entities[i];
            var name = entry.Name.Length > 0 ? entry.Name : i.ToString(CultureInfo.InvariantCulture);
            var prototypes = entry.Prototypes;
            var guid = AssetGuid.Invalid;
            if (entry.Template.IsValid)
            {
                var template = resolver.FindAsset<EntityTemplate>(entry.Template.Id);
                if (template is null)
                {
                    Log.Error($"Map '{Path}' entity {name} names template {entry.Template.Id}, which is not loaded.");
                    continue;
                }
                if (entry.Prototypes.Length > 0)
                {
                    Log.Warning($"Map '{Path}' entity {name} names a template and inline prototypes; the template is used.");
                }
                prototypes = template.Prototypes;
                guid = template.Guid;
            }
            var placement = new EntityTransform_Prototype { Position = entry.Position, Rotation = entry.Rotation };
            templates[i] = new EntityTemplate
            {
                Guid = guid,
                Path = $"{Path}#{name}",
                Prototypes = [.. prototypes.Where(p => p is not EntityTransform_Prototype), placement],
            };
        }
        _templates = templates;
    }
}
