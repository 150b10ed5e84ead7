namespace Vallorin.Deterministic;

/// <summary>
/// An authored entity: one component prototype per component the entity starts with. In content files the
/// prototypes are listed by component name. Like every asset it is not changed once loaded: the order in which
/// its prototypes are materialized is computed once.
/// </summary>
public sealed class EntityTemplate : AssetObject
{
    public ComponentPrototype[] Prototypes = [];

    private ComponentPrototype[]? _byTypeId;

    /// <summary>Text naming the template in log lines.</summary>
    public string Describe() => Path.Length > 0 ? $"'{Path}' ({Guid})" : $"({Guid})";

    /// <summary>
    /// The prototypes in ascending component type id (stable for equal ids), the order in which they are
    /// materialized. Computed once: type ids never change after registration.
    /// </summary>
    internal ComponentPrototype[] PrototypesByTypeId()
    {
        var sorted = _byTypeId;
        if (sorted is not null)
        {
            return sorted;
        }
        sorted = Array.FindAll(Prototypes, p => p is not null);
        for (var i = 1; i < sorted.Length; i++)
        {
            var current = sorted[i];
            var j = i - 1;
            while (j >= 0 && sorted[j].ComponentTypeId > current.ComponentTypeId)
            {
                sorted[j + 1] = sorted[j];
                j--;
            }
            sorted[j + 1] = current;
        }
        // Ids are 0 before registration; do not cache an order taken before the types were registered.
        if (Array.TrueForAll(sorted, p => p.ComponentTypeId != 0))
        {
            _byTypeId = sorted;
        }
        return sorted;
    }
}
