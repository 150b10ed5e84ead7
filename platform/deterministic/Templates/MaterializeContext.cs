using System.Globalization;

namespace Vallorin.Deterministic;

/// <summary>
/// What materializing one component prototype is given: the entity being created, its template (for messages),
/// the prototype's component type id and, for a batch, the entities of the batch by position.
/// </summary>
public readonly struct MaterializeContext
{
    private readonly EntityHandle[]? _batch;

    public MaterializeContext(EntityHandle entity, EntityTemplate template, int componentTypeId, EntityHandle[]? batchTable = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        Entity = entity;
        Template = template;
        ComponentTypeId = componentTypeId;
        _batch = batchTable;
    }

    public EntityHandle Entity { get; }

    public EntityTemplate Template { get; }

    public int ComponentTypeId { get; }

    /// <summary>The batch's entities by position, or empty for a template created by itself.</summary>
    public ReadOnlySpan<EntityHandle> BatchTable => _batch;

    public bool HasBatchTable => _batch is not null;

    /// <summary>
    /// The entity that <paramref name="index"/> names. An index that names nothing it could find logs an error
    /// naming the index and the template and gives the table's handle or none; materializing goes on.
    /// </summary>
    public EntityHandle ResolveEntity(FrameBase frame, SceneEntityIndex index)
    {
        var v = index.Value;
        if (v <= 0)
        {
            return EntityHandle.None;
        }
        if (_batch is not null)
        {
            var i = v - 1;
            if (i < _batch.Length)
            {
                var handle = _batch[i];
                if (!frame.Exists(handle))
                {
                    ReportNotFound(v);
                }
                return handle;
            }
            ReportNotFound(v);
            return EntityHandle.None;
        }
        if (v == 1)
        {
            return Entity;
        }
        ReportNotFound(v);
        return EntityHandle.None;
    }

    /// <summary>Text naming the template in log lines.</summary>
    public string TemplateName => Template.Describe();

    private void ReportNotFound(int index)
        => Log.Error(string.Format(CultureInfo.InvariantCulture,
            "Entity index {0} of template {1} does not name an entity of the batch.", index, TemplateName));
}
