namespace Quantum.Core;

/// <summary>
/// The component types of one game, indexed by type id: the framework's own types first (ids 1 to
/// <see cref="FrameworkComponents.Count"/>), then the game's in ordinal order of their names. Id 0 is unused.
/// </summary>
public sealed class ComponentTable
{
    private readonly ComponentTypeInfo?[] _byId;

    internal ComponentTable(ComponentTypeInfo?[] byId) => _byId = byId;

    /// <summary>One more than the highest type id.</summary>
    public int Count => _byId.Length;

    public ComponentTypeInfo? this[int typeId] => (uint)typeId < (uint)_byId.Length ? _byId[typeId] : null;

    public ComponentTypeInfo? Find(Type type)
    {
        foreach (var info in _byId)
        {
            if (info?.Type == type)
            {
                return info;
            }
        }
        return null;
    }

    public ComponentTypeInfo? Find(string name)
    {
        foreach (var info in _byId)
        {
            if (info is not null && string.Equals(info.Name, name, StringComparison.Ordinal))
            {
                return info;
            }
        }
        return null;
    }
}
