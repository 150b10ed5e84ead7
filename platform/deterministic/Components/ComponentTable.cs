namespace Vallorin.Deterministic;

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

    /// <summary>True when both tables give every id the same component type (a rebuilt table after a reset does).</summary>
    public bool IsCompatibleWith(ComponentTable other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (ReferenceEquals(this, other))
        {
            return true;
        }
        if (other._byId.Length != _byId.Length)
        {
            return false;
        }
        for (var id = 0; id < _byId.Length; id++)
        {
            if (_byId[id]?.Type != other._byId[id]?.Type)
            {
                return false;
            }
        }
        return true;
    }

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
