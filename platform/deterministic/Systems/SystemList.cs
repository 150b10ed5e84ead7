namespace Vallorin.Deterministic;

/// <summary>
/// A game's systems: the roots as given and the flattened list (each group before its children), whose
/// positions are the systems' runtime indices.
/// </summary>
public sealed class SystemList
{
    private readonly Dictionary<Type, int> _indexByType = [];

    public SystemList(IEnumerable<SystemBase> roots)
    {
        ArgumentNullException.ThrowIfNull(roots);
        Roots = [.. roots];
        var all = new List<SystemBase>();
        foreach (var root in Roots)
        {
            if (root.Parent is not null)
            {
                throw new ArgumentException($"System {root.Name} is a child of {root.Parent.Name} and cannot be a root.", nameof(roots));
            }
            Flatten(root, all);
        }
        All = [.. all];
        for (var i = 0; i < All.Length; i++)
        {
            All[i].RuntimeIndex = i;
            _indexByType.TryAdd(All[i].GetType(), i);
        }
    }

    public SystemBase[] Roots { get; }

    public SystemBase[] All { get; }

    /// <summary>Index of the first system of type <paramref name="type"/> in the flattened list, or -1.</summary>
    public int IndexOf(Type type) => _indexByType.TryGetValue(type, out var index) ? index : -1;

    private static void Flatten(SystemBase system, List<SystemBase> into)
    {
        if (into.Contains(system))
        {
            throw new ArgumentException($"System {system.Name} appears twice in the system list.");
        }
        into.Add(system);
        foreach (var child in system.Children)
        {
            Flatten(child, into);
        }
    }
}
