namespace Vallorin.Deterministic;

/// <summary>
/// The process-wide component tables, one per game frame type, built once on first use. A concurrent first
/// caller waits until the table is built.
/// </summary>
public static class ComponentRegistry
{
    private static readonly Lock Gate = new();
    private static readonly Dictionary<Type, ComponentTable> Tables = [];

    /// <summary>
    /// The table registered under <paramref name="key"/> (usually the game's frame type), built by
    /// <paramref name="registerGameTypes"/> after the framework's own types the first time it is asked for.
    /// </summary>
    public static ComponentTable GetOrCreate(Type key, Action<ComponentTableBuilder> registerGameTypes)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(registerGameTypes);
        lock (Gate)
        {
            if (Tables.TryGetValue(key, out var table))
            {
                return table;
            }
            var builder = new ComponentTableBuilder();
            FrameworkComponents.Register(builder);
            registerGameTypes(builder);
            table = builder.Build();
            Tables.Add(key, table);
            return table;
        }
    }

    /// <summary>Forgets every table, so the next request registers again (ids come out the same).</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            Tables.Clear();
        }
    }
}
