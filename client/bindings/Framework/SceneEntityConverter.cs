using Vallorin.Deterministic;

namespace Vallorin.Client.Bindings;

/// <summary>
/// Turns references to engine objects into entity indices for one build of templates: in batch mode (a map's
/// entities, built together) the object at position k of the batch gives k + 1; in single-template mode the
/// template's own object gives 1. Anything else, the empty reference included, gives 0 (no entity).
/// </summary>
public sealed class SceneEntityConverter
{
    private readonly Dictionary<EntityTemplateObject, int>? _batch;
    private readonly EntityTemplateObject? _self;

    private SceneEntityConverter(Dictionary<EntityTemplateObject, int>? batch, EntityTemplateObject? self)
    {
        _batch = batch;
        _self = self;
    }

    public bool IsBatch => _batch is not null;

    /// <summary>A converter for a map's entities, in batch order.</summary>
    public static SceneEntityConverter ForBatch(IReadOnlyList<EntityTemplateObject> entities)
    {
        ArgumentNullException.ThrowIfNull(entities);
        var batch = new Dictionary<EntityTemplateObject, int>(entities.Count, ReferenceEqualityComparer.Instance);
        for (var i = 0; i < entities.Count; i++)
        {
            // An object listed twice keeps its first position.
            batch.TryAdd(entities[i], i + 1);
        }
        return new SceneEntityConverter(batch, null);
    }

    /// <summary>A converter for one template built alone.</summary>
    public static SceneEntityConverter ForTemplate(EntityTemplateObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        return new SceneEntityConverter(null, template);
    }

    public SceneEntityIndex Convert(EntityTemplateObject? reference)
    {
        if (reference is null)
        {
            return SceneEntityIndex.None;
        }
        if (_batch is not null)
        {
            return _batch.TryGetValue(reference, out var index) ? new SceneEntityIndex(index) : SceneEntityIndex.None;
        }
        return ReferenceEquals(reference, _self) ? SceneEntityIndex.Self : SceneEntityIndex.None;
    }

    /// <summary>Converts element by element; the length and order stay.</summary>
    public SceneEntityIndex[] ConvertAll(EntityTemplateObject?[]? references)
    {
        if (references is null)
        {
            return [];
        }
        var result = new SceneEntityIndex[references.Length];
        for (var i = 0; i < references.Length; i++)
        {
            result[i] = Convert(references[i]);
        }
        return result;
    }
}
