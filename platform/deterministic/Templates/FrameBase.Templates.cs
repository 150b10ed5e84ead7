namespace Vallorin.Deterministic;

public abstract partial class FrameBase
{
    /// <summary>
    /// Creates an entity from <paramref name="template"/>: its prototypes in ascending component type id (each
    /// added-signal fires as its component is set), then the materialized signal.
    /// </summary>
    public EntityHandle Create(EntityTemplate template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var entity = Create();
        MaterializeTemplate(entity, template, batchTable: null);
        RaiseOnEntityPrototypeMaterialized(entity, new AssetRef(template.Guid));
        return entity;
    }

    /// <summary>Creates an entity from the template <paramref name="reference"/> names; none, with an error line, when it names none.</summary>
    public EntityHandle Create(AssetRefEntityTemplate reference)
    {
        if (AssetServices.FindAsset<EntityTemplate>(this, reference.Id) is { } template)
        {
            return Create(template);
        }
        Log.Error($"No entity template {reference}; no entity was created.");
        return EntityHandle.None;
    }

    /// <summary>
    /// Creates the entities of a batch (a map's entities): every entity first, then each template in batch order
    /// with the batch table (so entity indices name batch positions), then the materialized signals. A null
    /// entry gives an empty entity and an error line. Returns the batch table.
    /// </summary>
    public EntityHandle[] CreateBatch(IReadOnlyList<EntityTemplate?> templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        var table = new EntityHandle[templates.Count];
        for (var i = 0; i < table.Length; i++)
        {
            table[i] = Create();
        }
        for (var i = 0; i < table.Length; i++)
        {
            if (templates[i] is { } template)
            {
                MaterializeTemplate(table[i], template, table);
            }
            else
            {
                Log.Error($"Batch entry {i + 1} has no template; its entity stays empty.");
            }
        }
        for (var i = 0; i < table.Length; i++)
        {
            if (templates[i] is { } template && Exists(table[i]))
            {
                RaiseOnEntityPrototypeMaterialized(table[i], new AssetRef(template.Guid));
            }
        }
        return table;
    }

    private void MaterializeTemplate(EntityHandle entity, EntityTemplate template, EntityHandle[]? batchTable)
    {
        foreach (var prototype in template.PrototypesByTypeId())
        {
            var typeId = prototype.ComponentTypeId;
            if (typeId == 0)
            {
                Log.Error($"Template {template.Describe()} has a prototype of {prototype.ComponentName}, which is not a registered component.");
                continue;
            }
            if (prototype.AddToEntity(this, entity, new MaterializeContext(entity, template, typeId, batchTable)))
            {
                continue;
            }
            if (!Exists(entity))
            {
                Log.Warning($"Template {template.Describe()}: {entity} was destroyed while its components were set.");
                return;
            }
            Log.Warning($"Template {template.Describe()} overwrote component {prototype.ComponentName} of {entity}.");
        }
    }
}
