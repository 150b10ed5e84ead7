namespace Vallorin.Client.Bindings;

/// <summary>
/// The engine-side form of a prototype that names entities: references to <see cref="EntityTemplateObject"/>s in
/// place of entity indices, turned into indices by <see cref="Convert"/>.
/// </summary>
public abstract class PrototypeAdapterBase<T> where T : class
{
    /// <summary>The prototype class this adapter produces.</summary>
    public virtual Type PrototypedType => typeof(T);

    /// <summary>A new prototype with this adapter's values and every entity reference converted; the adapter is unchanged.</summary>
    public abstract T Convert(SceneEntityConverter converter);

    /// <summary>Converts each adapter in order; a missing element becomes a default prototype, so none is dropped.</summary>
    protected static TResult[] ConvertAll<TResult>(PrototypeAdapterBase<TResult>?[]? adapters, SceneEntityConverter converter)
        where TResult : class, new()
    {
        if (adapters is null)
        {
            return [];
        }
        var result = new TResult[adapters.Length];
        for (var i = 0; i < adapters.Length; i++)
        {
            result[i] = adapters[i]?.Convert(converter) ?? new TResult();
        }
        return result;
    }

    /// <summary>A copy of an array field, so that two converted prototypes never share one array.</summary>
    protected static TElement[] CopyArray<TElement>(TElement[]? source) => source is null ? [] : (TElement[])source.Clone();
}
