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
    public static void Assign(AssetWrapperBase wrapper, JsonProperty property, string filePath, EngineAssetRegistry registry)
    {
        var field = FindField(wrapper.GetType(), property.Name);
        if (field is null || field.Name == WrapperFileReader.SettingsKey)
        {
            throw new AssetLoadException(filePath, property.Name, $"{wrapper.GetType().Name} has no such engine-only field");
        }
        field.SetValue(wrapper, Read(property.Value, field.FieldType, new Context(filePath, registry), property.Name));
    }

    private sealed record Context(string FilePath, EngineAssetRegistry Registry);

    private static FieldInfo? FindField(Type type, string name) =>
        type.GetField(name, BindingFlags.Public | BindingFlags.Instance) is { IsInitOnly: false } field
            && !field.IsDefined(typeof(NonSerializedAttribute))
            ? field
            : null;

    private static object? Read(JsonElement element, Type type, Context context, string path)
    {
        try
        {
            return ReadValue(element, type, context, path);
        }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidOperationException)
        {
            throw new AssetLoadException(context.FilePath, path, e.Message, e);
        }
    }

    private static object? ReadValue(JsonElement element, Type type, Context context, string path)
    {
        if (element.ValueKind == JsonValueKind.Null && !type.IsValueType)
        {
            return null;
        }
        if (type == typeof(string))
        {
            return element.GetString();
        }
        if (type == typeof(bool))
        {
            return element.GetBoolean();
        }
        if (type == typeof(int))
        {
            return element.GetInt32();
        }
        if (type == typeof(long))
        {
            return element.ValueKind == JsonValueKind.String ? long.Parse(element.GetString()!, CultureInfo.InvariantCulture) : element.GetInt64();
        }
        if (type == typeof(float))
        {
            return element.GetSingle();
        }
        if (type.IsEnum)
        {
            return Enum.Parse(type, element.GetString()!, ignoreCase: false);
        }
        if (type == typeof(Color))
        {
            return ReadColor(element);
        }
        if (type == typeof(Sprite))
        {
            var resource = element.GetString()!;
            return Resources.Load<Sprite>(resource) ?? throw new FormatException($"no sprite resource '{resource}'");
        }
        if (typeof(AssetWrapperBase).IsAssignableFrom(type))
        {
            return ReadWrapper(element, type, context);
        }
        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
        {
            return ReadList(element, type, context, path);
        }
        if (type.IsClass && type.IsDefined(typeof(SerializableAttribute)) && type.GetConstructor(Type.EmptyTypes) is { } constructor)
        {
            var target = constructor.Invoke(null);
            foreach (var property in element.EnumerateObject())
            {
                var inner = $"{path}.{property.Name}";
                var field = FindField(type, property.Name)
                    ?? throw new AssetLoadException(context.FilePath, inner, $"{type.Name} has no such field");
                field.SetValue(target, Read(property.Value, field.FieldType, context, inner));
            }
            return target;
        }
        throw new AssetLoadException(context.FilePath, path, $"fields of type {type.Name} cannot be read from content");
    }

    private static object ReadList(JsonElement element, Type type, Context context, string path)
    {
        var elementType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
        var items = new List<object?>();
        var index = 0;
        foreach (var item in element.EnumerateArray())
        {
            items.Add(Read(item, elementType, context, $"{path}[{index++}]"));
        }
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

    private static AssetWrapperBase ReadWrapper(JsonElement element, Type type, Context context)
    {
        if (!AssetGuid.TryParse(element.GetString(), out var guid) || !guid.IsValid)
        {
            throw new FormatException($"expected a GUID string of a {type.Name}");
        }
        var wrapper = context.Registry.FindEntry(guid)?.Load()
            ?? throw new FormatException($"references GUID {guid.Value}, which no asset has");
        return type.IsInstanceOfType(wrapper)
            ? wrapper
            : throw new FormatException($"references GUID {guid.Value}, a {wrapper.GetType().Name}, where a {type.Name} is expected");
    }

    private static Color ReadColor(JsonElement element)
    {
        if (element.ValueKind == JsonValueKind.String)
        {
            var text = element.GetString()!;
            if (text.Length is not (7 or 9) || text[0] != '#' || !uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgba))
            {
                throw new FormatException($"'{text}' is not a colour (#RRGGBB or #RRGGBBAA)");
            }
            if (text.Length == 7)
            {
                rgba = (rgba << 8) | 0xFF;
            }
            return new Color((rgba >> 24) / 255f, ((rgba >> 16) & 0xFF) / 255f, ((rgba >> 8) & 0xFF) / 255f, (rgba & 0xFF) / 255f);
        }
        var parts = element.EnumerateArray().Select(e => e.GetSingle()).ToArray();
        return parts.Length switch
        {
            3 => new Color(parts[0], parts[1], parts[2]),
            4 => new Color(parts[0], parts[1], parts[2], parts[3]),
            _ => throw new FormatException("a colour is [r, g, b] or [r, g, b, a]"),
        };
    }
}
