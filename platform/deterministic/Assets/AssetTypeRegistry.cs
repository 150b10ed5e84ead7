using System.Reflection;

namespace Vallorin.Deterministic;

/// <summary>
/// The process-wide list of types content may name. Only types registered here (directly, through their
/// assembly, or as a component prototype) are ever instantiated from a "$type", so a content file cannot
/// make the loader build an arbitrary type. Registration is idempotent.
/// </summary>
public static class AssetTypeRegistry
{
    private static readonly object s_gate = new();
    private static readonly HashSet<Assembly> s_assemblies = [];
    private static readonly Dictionary<string, List<Type>> s_byName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type> s_byFullName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type> s_prototypes = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, AssetValueConverter> s_converters = [];

    static AssetTypeRegistry()
    {
        RegisterAssembly(typeof(AssetTypeRegistry).Assembly);
        FixedJsonConverters.Register();
    }

    /// <summary>Registers every public class and struct of an assembly.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (s_gate)
        {
            if (!s_assemblies.Add(assembly))
            {
                return;
            }
            foreach (var type in assembly.GetExportedTypes())
            {
                AddLocked(type);
            }
        }
    }

    public static void RegisterType(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        lock (s_gate)
        {
            AddLocked(type);
        }
    }

    /// <summary>Lets content name a component prototype class by its component's name ("Health").</summary>
    public static void RegisterPrototypeType(string componentName, Type prototypeType)
    {
        ArgumentException.ThrowIfNullOrEmpty(componentName);
        ArgumentNullException.ThrowIfNull(prototypeType);
        lock (s_gate)
        {
            if (s_prototypes.TryGetValue(componentName, out var existing) && existing != prototypeType)
            {
                throw new InvalidOperationException(
                    $"Component '{componentName}' already has prototype {existing.FullName}, not {prototypeType.FullName}.");
            }
            s_prototypes[componentName] = prototypeType;
            AddLocked(prototypeType);
        }
    }

    /// <summary>Reads values of <paramref name="type"/> with <paramref name="converter"/> instead of the field-by-field rule.</summary>
    public static void RegisterValueConverter(Type type, AssetValueConverter converter)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(converter);
        lock (s_gate)
        {
            s_converters[type] = converter;
        }
    }

    internal static AssetValueConverter? FindConverter(Type type)
    {
        lock (s_gate)
        {
            return s_converters.GetValueOrDefault(type);
        }
    }

    /// <summary>
    /// The one registered, instantiable type called <paramref name="name"/> (short name, full name or
    /// prototype component name) that is a <paramref name="baseType"/>; otherwise an explanation.
    /// </summary>
    internal static Type? Resolve(string name, Type baseType, out string? error)
    {
        var found = new List<Type>();
        lock (s_gate)
        {
            if (s_byFullName.TryGetValue(name, out var full))
            {
                found.Add(full);
            }
            if (s_byName.TryGetValue(name, out var shortNamed))
            {
                found.AddRange(shortNamed);
            }
            if (s_prototypes.TryGetValue(name, out var prototype))
            {
                found.Add(prototype);
            }
        }
        var matches = found.Distinct().Where(t => !t.IsAbstract && !t.IsInterface && baseType.IsAssignableFrom(t)).ToList();
        switch (matches.Count)
        {
            case 1:
                error = null;
                return matches[0];
            case 0:
                error = found.Count == 0
                    ? $"unknown $type {JsonCursor.Quote(name)}"
                    : $"$type {JsonCursor.Quote(name)} is not a {baseType.Name}";
                return null;
            default:
                error = $"$type {JsonCursor.Quote(name)} is ambiguous ({string.Join(", ", matches.Select(t => t.FullName).Order(StringComparer.Ordinal))}); use the full name";
                return null;
        }
    }

    internal static Type? FindByFullName(string fullName)
    {
        lock (s_gate)
        {
            return s_byFullName.GetValueOrDefault(fullName);
        }
    }

    private static void AddLocked(Type type)
    {
        if (type.IsGenericTypeDefinition || !(type.IsClass || type.IsValueType) || type.FullName is null)
        {
            return;
        }
        if (s_byFullName.TryAdd(type.FullName, type))
        {
            if (!s_byName.TryGetValue(type.Name, out var list))
            {
                s_byName[type.Name] = list = [];
            }
            list.Add(type);
        }
    }
}
