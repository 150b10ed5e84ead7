using System.Collections.Concurrent;
using System.Reflection;

namespace Vallorin.Deterministic;

/// <summary>
/// A data member of an asset or nested value: a public instance field that is not read-only, or a public
/// property with a getter and a setter (init included). These are what content files set and what the
/// canonical form writes, in ordinal order of their names. A value type with no such member contributes all
/// its instance fields.
/// </summary>
internal sealed class AssetMember
{
    private static readonly ConcurrentDictionary<Type, AssetMember[]> s_cache = new();
    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, AssetMember>> s_byName = new();

    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    private AssetMember(FieldInfo field, Type owner)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
        (AllowsNull, ElementAllowsNull) = Nullability(new NullabilityInfoContext().Create(field), Type);
        (IsRequired, TemplateHolds) = Demands(field, owner);
    }

    private AssetMember(PropertyInfo property, Type owner)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
        (AllowsNull, ElementAllowsNull) = Nullability(new NullabilityInfoContext().Create(property), Type);
        (IsRequired, TemplateHolds) = Demands(property, owner);
    }

    /// <summary>Whether content must not leave this reference empty (<see cref="RequiredAttribute"/>).</summary>
    public bool IsRequired { get; }

    /// <summary>The components a referenced template must hold (<see cref="TemplateHoldsAttribute"/>), or null.</summary>
    public IReadOnlyList<Type>? TemplateHolds { get; }

    // Declared on the member, or on the field of the same name of the component a prototype builds.
    private static (bool Required, IReadOnlyList<Type>? Holds) Demands(MemberInfo member, Type owner)
    {
        var component = ComponentOf(owner)?.GetField(member.Name, BindingFlags.Public | BindingFlags.Instance);
        var required = member.IsDefined(typeof(RequiredAttribute), true) || component?.IsDefined(typeof(RequiredAttribute), true) == true;
        var holds = member.GetCustomAttribute<TemplateHoldsAttribute>(true) ?? component?.GetCustomAttribute<TemplateHoldsAttribute>(true);
        return (required, holds?.Components);
    }

    private static Type? ComponentOf(Type owner)
    {
        for (var t = owner; t is not null; t = t.BaseType)
        {
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(ComponentPrototype<>))
            {
                return t.GetGenericArguments()[0];
            }
        }
        return null;
    }

    public string Name { get; }

    public Type Type { get; }

    /// <summary>Whether content may set it to null: a nullable value type, or a reference type declared nullable.</summary>
    public bool AllowsNull { get; }

    /// <summary>For an array or list, whether its items may be null.</summary>
    public bool ElementAllowsNull { get; }

    /// <summary>Whether a value of <paramref name="type"/> that no member declares (an item, say) may be null.</summary>
    public static bool TypeAllowsNull(Type type) => Nullable.GetUnderlyingType(type) is not null;

    private static (bool Value, bool Element) Nullability(NullabilityInfo info, Type type)
    {
        var element = info.ElementType ?? (info.GenericTypeArguments.Length == 1 ? info.GenericTypeArguments[0] : null);
        return (Allows(info, type), element is not null && Allows(element, element.Type));
    }

    private static bool Allows(NullabilityInfo info, Type type)
        => type.IsValueType ? Nullable.GetUnderlyingType(type) is not null : info.WriteState != NullabilityState.NotNull;

    public object? GetValue(object target) => _field is not null ? _field.GetValue(target) : _property!.GetValue(target);

    public void SetValue(object target, object? value)
    {
        if (_field is not null)
        {
            _field.SetValue(target, value);
        }
        else
        {
            _property!.SetValue(target, value);
        }
    }

    /// <summary>The data members of <paramref name="type"/> in ordinal order of their names.</summary>
    public static AssetMember[] Of(Type type) => s_cache.GetOrAdd(type, Discover);

    public static IReadOnlyDictionary<string, AssetMember> ByName(Type type) =>
        s_byName.GetOrAdd(type, t => Of(t).ToDictionary(m => m.Name, StringComparer.Ordinal));

    private static AssetMember[] Discover(Type type)
    {
        var members = new List<(AssetMember Member, int Depth)>();
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!field.IsInitOnly && !IsSkipped(field.DeclaringType, field.FieldType))
            {
                Keep(members, new AssetMember(field, type), Depth(field.DeclaringType));
            }
        }
        foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (property.GetIndexParameters().Length == 0
                && property.GetMethod is { IsPublic: true }
                && property.SetMethod is { IsPublic: true }
                && !IsSkipped(property.DeclaringType, property.PropertyType))
            {
                Keep(members, new AssetMember(property, type), Depth(property.DeclaringType));
            }
        }
        if (members.Count == 0 && type.IsValueType)
        {
            // A value type that keeps its data private or read-only (a handle, an id) is carried whole.
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance))
            {
                if (!IsSkipped(field.DeclaringType, field.FieldType))
                {
                    members.Add((new AssetMember(field, type), 0));
                }
            }
        }
        return [.. members.Select(m => m.Member).OrderBy(m => m.Name, StringComparer.Ordinal)];
    }

    // A member hidden with 'new' appears once per declaring class; the most derived one wins.
    private static void Keep(List<(AssetMember Member, int Depth)> members, AssetMember member, int depth)
    {
        var index = members.FindIndex(m => m.Member.Name == member.Name);
        if (index < 0)
        {
            members.Add((member, depth));
        }
        else if (members[index].Depth < depth)
        {
            members[index] = (member, depth);
        }
    }

    private static bool IsSkipped(Type? declaringType, Type memberType) =>
        declaringType == typeof(AssetObject) || typeof(Delegate).IsAssignableFrom(memberType);

    private static int Depth(Type? type)
    {
        var depth = 0;
        for (var t = type; t is not null; t = t.BaseType)
        {
            depth++;
        }
        return depth;
    }
}
