/*
 * Fills one engine-only field of a wrapper from one JSON member, using reflection on the field's
 * declared type. Assign finds the field and hands its type and nullability to Read, which settles
 * null and gives parse errors the position of the value. ReadValue then picks a reader by type;
 * lists, arrays and serializable classes come back to Read for each item or field, so nested
 * values obey the same rules. No state is kept between calls: the registry is only passed down,
 * for fields that refer to other wrappers.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Vallorin.Deterministic;
using Vallorin.Engine;

namespace Vallorin.Client.Bindings;

/// <summary>
/// Reads a wrapper's engine-only fields from content: text, numbers, flags, enumerations, colours
/// (<c>[r, g, b, a]</c> or <c>"#RRGGBBAA"</c>), sprites (a resource path), other wrappers (a GUID string),
/// lists and arrays of these, and plain serializable classes of such fields.
/// </summary>
internal static class EngineFieldReader
{
    /// <summary>
    /// The value is read completely before the field is set, so a failed read leaves the field as
    /// it was.
    /// </summary>
    public static void Assign(AssetWrapperBase wrapper, JsonMember member, EngineAssetRegistry registry)
    {
        var field = FindField(wrapper.GetType(), member.Name);
        // The settings key is refused even if the wrapper has a public field of that name, because
        // the simulation's loader reads that part.
        if (field is null || field.Name == WrapperFileReader.SettingsKey)
        {
            throw member.Value.Fail($"{wrapper.GetType().Name} has no such engine-only field");
        }
        field.SetValue(wrapper, Read(member.Value, field.FieldType, registry, AllowsNull(field)));
    }

    // Content may set null only where the field says it may hold none: a nullable value type, or a reference type
    // declared nullable. The same rule holds for list and array items.
    private static (bool Value, bool Items) AllowsNull(FieldInfo field)
    {
        var info = new NullabilityInfoContext().Create(field);
        // Items are the array's element type or a generic type's only argument; with neither, null
        // items are refused.
        var items = info.ElementType ?? (info.GenericTypeArguments is [var only] ? only : null);
        return (Allows(info), items is not null && Allows(items));
    }

    /// <summary>
    /// For example, int? and string? accept null, while int and string do not. A reference type
    /// compiled without nullable annotations has an unknown state and accepts it too.
    /// </summary>
    private static bool Allows(NullabilityInfo info) =>
        info.Type.IsValueType ? Nullable.GetUnderlyingType(info.Type) is not null : info.WriteState != NullabilityState.NotNull;

    /// <summary>
    /// Matches the exact, case-sensitive name of a public instance field, inherited ones included;
    /// read-only and NonSerialized fields count as absent.
    /// </summary>
    private static FieldInfo? FindField(Type type, string name) =>
        type.GetField(name, BindingFlags.Public | BindingFlags.Instance) is { IsInitOnly: false } field
            && !field.IsDefined(typeof(NonSerializedAttribute))
            ? field
            : null;

    private static object? Read(JsonCursor value, Type type, EngineAssetRegistry registry, (bool Value, bool Items) nullable)
    {
        if (value.IsNull)
        {
            return nullable.Value ? null : throw value.Fail("null is not allowed here: the field is not declared nullable");
        }
        try
        {
            // Nullable is unwrapped first, so an int? field is read as an int; the boxed result
            // still fits the field.
            return ReadValue(value, Nullable.GetUnderlyingType(type) ?? type, registry, nullable.Items);
        }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidOperationException)
        {
            // Parsing and JsonElement calls throw these without knowing the place in the file; the
            // cursor adds it here.
            throw value.Fail(e.Message, e);
        }
    }

    private static object? ReadValue(JsonCursor value, Type type, EngineAssetRegistry registry, bool itemsNullable)
    {
        var element = value.Element;
        if (type == typeof(string))
        {
            return value.String();
        }
        if (type == typeof(bool))
        {
            return value.Boolean();
        }
        if (type == typeof(int))
        {
            return value.Int32();
        }
        if (type == typeof(long))
        {
            // A long may also be written as a string; bad text or overflow throws and is reported
            // by Read.
            return value.Kind == JsonValueKind.String ? long.Parse(value.String(), CultureInfo.InvariantCulture) : value.Integer<long>();
        }
        if (type == typeof(float))
        {
            return element.GetSingle();
        }
        if (type.IsEnum)
        {
            // Names only, spelt as declared: a number or a name in another case would pass Enum.Parse.
            var name = value.String();
            // The whole text must equal one declared name, so a combined flags text such as "A, B"
            // fails.
            return Enum.GetNames(type).Contains(name, StringComparer.Ordinal)
                ? Enum.Parse(type, name, ignoreCase: false)
                : throw value.Fail($"{JsonCursor.Quote(name)} is no {type.Name}; one of {string.Join(", ", Enum.GetNames(type))}");
        }
        if (type == typeof(Color))
        {
            return ReadColor(element);
        }
        if (type == typeof(Sprite))
        {
            var resource = value.String();
            return Resources.Load<Sprite>(resource) ?? throw value.Fail($"no sprite resource '{resource}'");
        }
        if (typeof(AssetWrapperBase).IsAssignableFrom(type))
        {
            return ReadWrapper(value, type, registry);
        }
        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
        {
            return ReadList(value, type, registry, itemsNullable);
        }
        // Fields that content leaves out keep what the constructor and initializers gave them; an
        // unknown name fails.
        if (type.IsClass && type.IsDefined(typeof(SerializableAttribute)) && type.GetConstructor(Type.EmptyTypes) is { } constructor)
        {
            var target = constructor.Invoke(null);
            foreach (var (name, member) in value.Members())
            {
                var field = FindField(type, name) ?? throw member.Fail($"{type.Name} has no such field");
                field.SetValue(target, Read(member, field.FieldType, registry, AllowsNull(field)));
            }
            return target;
        }
        throw value.Fail($"fields of type {type.Name} cannot be read from content");
    }

    private static object ReadList(JsonCursor value, Type type, EngineAssetRegistry registry, bool itemsNullable)
    {
        var elementType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
        // Null permission reaches one level only: in a list of lists, the inner lists' items may
        // not be null, whatever their annotation.
        var items = value.Items().Select(item => Read(item, elementType, registry, (itemsNullable, false))).ToList();
        if (type.IsArray)
        {
            var array = Array.CreateInstance(elementType, items.Count);
            for (var i = 0; i < items.Count; i++)
            {
                array.SetValue(items[i], i);
            }
            return array;
        }
        var list = (IList)Activator.CreateInstance(type)!;
        foreach (var item in items)
        {
            list.Add(item);
        }
        return list;
    }

    /// <summary>
    /// The referenced wrapper is obtained through its registry entry, and a type derived from the
    /// field's type is accepted.
    /// </summary>
    private static AssetWrapperBase ReadWrapper(JsonCursor value, Type type, EngineAssetRegistry registry)
    {
        var guid = value.Guid();
        if (!guid.IsValid)
        {
            throw value.Fail($"expected a GUID string of a {type.Name}");
        }
        var wrapper = registry.FindEntry(guid)?.Load()
            ?? throw value.Fail($"references GUID {guid.Value}, which no asset has");
        return type.IsInstanceOfType(wrapper)
            ? wrapper
            : throw value.Fail($"references GUID {guid.Value}, a {wrapper.GetType().Name}, where a {type.Name} is expected");
    }
    private static Color ReadColor(JsonElement element)
    {
        if (element.ValueKind == JsonValueKind.String)
        {
            var text = element.GetString()!;
            // The length counts the '#', so 7 means six digits and 9 means eight.
            if (text.Length is not (7 or 9) || text[0] != '#' || !uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgba))
            {
                throw new FormatException($"'{text}' is not a colour (#RRGGBB or #RRGGBBAA)");
            }
            if (text.Length == 7)
            {
                // Six digits get an opaque alpha: "#FF8000" parses as 0x00FF8000 and becomes
                // 0xFF8000FF.
                rgba = (rgba << 8) | 0xFF;
            }
            // Red is the highest byte and alpha the lowest: "#FF800040" gives 1, about 0.502, 0
            // and about 0.251.
            return new Color((rgba >> 24) / 255f, ((rgba >> 16) & 0xFF) / 255f, ((rgba >> 8) & 0xFF) / 255f, (rgba & 0xFF) / 255f);
        }
        var parts = element.EnumerateArray().Select(e => e.GetSingle()).ToArray();
        // Array components are used as written, without division by 255, so full red is 1 and not
        // 255.
        return parts.Length switch
        {
            3 => new Color(parts[0], parts[1], parts[2]),
            4 => new Color(parts[0], parts[1], parts[2], parts[3]),
            _ => throw new FormatException("a colour is [r, g, b] or [r, g, b, a]"),
        };
    }
}
