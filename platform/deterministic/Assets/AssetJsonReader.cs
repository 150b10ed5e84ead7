using System.Collections;
using System.Globalization;
using System.Text.Json;

namespace Vallorin.Deterministic;

/// <summary>
/// Reads one content file into an asset by reflection over its data members. Every failure names the file
/// and the dotted path of the field at fault. Numbers are read from their JSON text, never through a double.
/// A file may also come in the client's wrapper form, whose asset fields sit under "Settings".
/// </summary>
internal sealed class AssetJsonReader
{
    public const string TypeKey = "$type";
    public const string GuidKey = "$guid";

    /// <summary>The wrapper form's object holding the asset's fields.</summary>
    public const string SettingsKey = "Settings";

    /// <summary>The wrapper form's "$type" is the asset type's name followed by this.</summary>
    public const string WrapperSuffix = "Asset";

    private static readonly JsonDocumentOptions s_options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 64,
    };

    private readonly string _filePath;
    private readonly List<AssetReference> _references = [];

    private AssetJsonReader(string filePath) => _filePath = filePath;

    public static AssetObject Read(string json, string filePath, string assetPath, out IReadOnlyList<AssetReference> references)
    {
        var reader = new AssetJsonReader(filePath);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, s_options);
        }
        catch (JsonException e)
        {
            throw new AssetLoadException(filePath, null, $"malformed JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}): {e.Message}", e);
        }
        using (document)
        {
            var asset = reader.ReadAsset(document.RootElement, assetPath);
            references = reader._references;
            return asset;
        }
    }

    private AssetObject ReadAsset(JsonElement root, string assetPath)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw Fail(null, $"an asset must be a JSON object, not {Describe(root)}");
        }
        var (type, isWrapper) = ResolveAssetType(root);
        if (!root.TryGetProperty(GuidKey, out var guidElement))
        {
            throw Fail(GuidKey, "missing; an asset needs its 64-bit GUID as a decimal string");
        }
        if (guidElement.ValueKind != JsonValueKind.String)
        {
            throw Fail(GuidKey, $"must be a decimal string (a JSON number would pass through a double), not {Describe(guidElement)}");
        }
        if (!AssetGuid.TryParse(guidElement.GetString(), out var guid))
        {
            throw Fail(GuidKey, $"'{guidElement.GetString()}' is not a 64-bit decimal integer");
        }
        if (!guid.IsValid)
        {
            throw Fail(GuidKey, "0 is no asset");
        }
        if (guid.IsDynamic)
        {
            throw Fail(GuidKey, $"{guid.Value} lies in the range kept for dynamic assets");
        }
        var asset = (AssetObject)Construct(type, null);
        asset.AssignIdentity(guid, assetPath);
        if (!isWrapper)
        {
            Populate(asset, root, null, allowGuid: true);
        }
        else if (WrapperSettings(root) is { } settings)
        {
            Populate(asset, settings, SettingsKey, allowGuid: false);
        }
        return asset;
    }

    /// <summary>
    /// The asset type the file's "$type" names. A name that is no asset type but ends in "Asset" and whose stem
    /// is one ("TagSpecAsset") marks the client's wrapper form, so the simulation and the client read the same files.
    /// </summary>
    private (Type Type, bool IsWrapper) ResolveAssetType(JsonElement root)
    {
        if (!root.TryGetProperty(TypeKey, out var typeElement))
        {
            throw Fail(TypeKey, "missing; an asset names its C# type");
        }
        if (typeElement.ValueKind != JsonValueKind.String)
        {
            throw Fail(TypeKey, $"expected a type name, found {Describe(typeElement)}");
        }
        var name = typeElement.GetString()!;
        if (AssetTypeRegistry.Resolve(name, typeof(AssetObject), out var error) is { } type)
        {
            return (type, false);
        }
        if (name.Length <= WrapperSuffix.Length || !name.EndsWith(WrapperSuffix, StringComparison.Ordinal))
        {
            throw Fail(TypeKey, error!);
        }
        return AssetTypeRegistry.Resolve(name[..^WrapperSuffix.Length], typeof(AssetObject), out var stemError) is { } wrapped
            ? (wrapped, true)
            : throw Fail(TypeKey, $"{error} (nor does it wrap an asset: {stemError})");
    }

    /// <summary>
    /// The wrapper's "Settings" object, or null when it has none (the asset keeps its constructor defaults). The
    /// fields beside it are the engine's and are skipped.
    /// </summary>
    private JsonElement? WrapperSettings(JsonElement root)
    {
        JsonElement? settings = null;
        var reserved = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in root.EnumerateObject())
        {
            if (property.Name is not (TypeKey or GuidKey or SettingsKey))
            {
                continue;
            }
            if (!reserved.Add(property.Name))
            {
                throw Fail(property.Name, "appears twice");
            }
            if (property.Name == SettingsKey)
            {
                settings = property.Value;
            }
        }
        if (settings is not { } value)
        {
            return null;
        }
        if (value.ValueKind != JsonValueKind.Object)
        {
            throw Fail(SettingsKey, $"expected an object with the asset's fields, found {Describe(value)}");
        }
        foreach (var property in value.EnumerateObject())
        {
            if (property.Name is TypeKey or GuidKey)
            {
                throw Fail(Join(SettingsKey, property.Name), "the wrapper's own $type and $guid name the asset");
            }
        }
        return value;
    }

    private object? ReadValue(JsonElement element, Type type, object? current, string field)
    {
        if (AssetTypeRegistry.FindConverter(type) is { } converter)
        {
            try
            {
                return converter(element);
            }
            catch (FormatException e)
            {
                throw Fail(field, e.Message);
            }
        }
        if (Nullable.GetUnderlyingType(type) is { } inner)
        {
            return element.ValueKind == JsonValueKind.Null ? null : ReadValue(element, inner, null, field);
        }
        if (type == typeof(string))
        {
            return element.ValueKind switch
            {
                JsonValueKind.String => element.GetString(),
                JsonValueKind.Null => null,
                _ => throw Fail(field, $"expected a string, found {Describe(element)}"),
            };
        }
        if (type == typeof(bool))
        {
            return element.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Fail(field, $"expected true or false, found {Describe(element)}"),
            };
        }
        if (type.IsEnum)
        {
            return ReadEnum(element, type, field);
        }
        if (type.IsPrimitive)
        {
            return ReadInteger(element, type, field);
        }
        if (type == typeof(decimal))
        {
            throw Fail(field, "decimal fields are not supported in content; use Fixed");
        }
        if (typeof(IAssetRef).IsAssignableFrom(type))
        {
            return ReadReference(element, type, field);
        }
        if (typeof(AssetObject).IsAssignableFrom(type))
        {
            throw Fail(field, $"an asset is referenced by GUID: declare the field as a reference to {type.Name}");
        }
        if (type.IsArray)
        {
            var elementType = type.GetElementType()!;
            var items = ReadItems(element, elementType, field);
            var array = Array.CreateInstance(elementType, items.Count);
            for (var i = 0; i < items.Count; i++)
            {
                array.SetValue(items[i], i);
            }
            return array;
        }
        if (AssetSerializer.ElementType(type) is { } listElement)
        {
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(listElement))!;
            foreach (var item in ReadItems(element, listElement, field))
            {
                list.Add(item);
            }
            return list;
        }
        if (element.ValueKind == JsonValueKind.Null)
        {
            return type.IsValueType ? throw Fail(field, $"null is not a {type.Name}") : null;
        }
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw Fail(field, $"expected an object for {type.Name}, found {Describe(element)}");
        }
        var concrete = ResolveType(element, type, field) ?? type;
        var target = current is not null && current.GetType() == concrete && AssetSerializer.ElementType(concrete) is null
            ? current
            : Construct(concrete, field);
        Populate(target, element, field, allowGuid: false);
        return target;
    }

    private void Populate(object target, JsonElement element, string? field, bool allowGuid)
    {
        var members = AssetMember.ByName(target.GetType());
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in element.EnumerateObject())
        {
            var path = Join(field, property.Name);
            if (!seen.Add(property.Name))
            {
                throw Fail(path, "appears twice");
            }
            if (property.Name == TypeKey || (allowGuid && property.Name == GuidKey))
            {
                continue;
            }
            if (!members.TryGetValue(property.Name, out var member))
            {
                throw Fail(path, $"{target.GetType().Name} has no such field");
            }
            var value = ReadValue(property.Value, member.Type, member.GetValue(target), path);
            try
            {
                member.SetValue(target, value);
            }
            catch (ArgumentException e)
            {
                throw Fail(path, e.Message);
            }
        }
    }

    private List<object?> ReadItems(JsonElement element, Type elementType, string field)
    {
        var items = new List<object?>();
        switch (element.ValueKind)
        {
            case JsonValueKind.Array:
                var index = 0;
                foreach (var item in element.EnumerateArray())
                {
                    items.Add(ReadValue(item, elementType, null, $"{field}[{index++}]"));
                }
                return items;
            case JsonValueKind.Object when elementType.IsAbstract || elementType.IsInterface:
                // The by-name form: each key names the element's type ("Prototypes": { "Health": { ... } }).
                foreach (var property in element.EnumerateObject())
                {
                    var path = Join(field, property.Name);
                    if (property.Value.ValueKind != JsonValueKind.Object)
                    {
                        throw Fail(path, $"expected an object, found {Describe(property.Value)}");
                    }
                    if (property.Value.TryGetProperty(TypeKey, out _))
                    {
                        throw Fail(path, "the key already names the type; drop the $type");
                    }
                    var type = AssetTypeRegistry.Resolve(property.Name, elementType, out var error) ?? throw Fail(path, error!);
                    if (items.Any(i => i!.GetType() == type))
                    {
                        throw Fail(path, "appears twice");
                    }
                    var value = Construct(type, path);
                    Populate(value, property.Value, path, allowGuid: false);
                    items.Add(value);
                }
                return items;
            case JsonValueKind.Null:
                return items;
            default:
                throw Fail(field, $"expected an array, found {Describe(element)}");
        }
    }

    private object ReadReference(JsonElement element, Type type, string field)
    {
        AssetGuid guid;
        switch (element.ValueKind)
        {
            case JsonValueKind.Null:
                guid = AssetGuid.Invalid;
                break;
            case JsonValueKind.String when AssetGuid.TryParse(element.GetString(), out guid):
                break;
            case JsonValueKind.Number:
                throw Fail(field, "a reference is a GUID written as a decimal string, not a JSON number");
            default:
                throw Fail(field, $"expected a GUID string, found {Describe(element)}");
        }
        if (guid.IsValid)
        {
            _references.Add(new AssetReference(_filePath, field, guid, ReferencedType(type)));
        }
        var constructor = type.GetConstructor([typeof(AssetGuid)])
            ?? throw Fail(field, $"{type.Name} has no constructor taking an AssetGuid");
        return constructor.Invoke([guid]);
    }

    private static Type ReferencedType(Type referenceType)
    {
        foreach (var face in referenceType.GetInterfaces())
        {
            if (face.IsGenericType && face.GetGenericTypeDefinition() == typeof(IAssetRef<>))
            {
                return face.GetGenericArguments()[0];
            }
        }
        return typeof(AssetObject);
    }

    private object ReadEnum(JsonElement element, Type type, string field)
    {
        if (element.ValueKind != JsonValueKind.String)
        {
            throw Fail(field, $"expected the name of a {type.Name} value, found {Describe(element)}");
        }
        var text = element.GetString()!;
        var names = text.Split(',', StringSplitOptions.TrimEntries);
        var isFlags = type.IsDefined(typeof(FlagsAttribute), false);
        if ((names.Length > 1 && !isFlags) || names.Any(n => !Enum.GetNames(type).Contains(n, StringComparer.Ordinal)))
        {
            throw Fail(field, $"'{text}' is not a {type.Name} (one of {string.Join(", ", Enum.GetNames(type))})");
        }
        return Enum.Parse(type, text, ignoreCase: false);
    }

    private object ReadInteger(JsonElement element, Type type, string field)
    {
        if (type == typeof(float) || type == typeof(double))
        {
            throw Fail(field, "floating-point fields are not supported in content; use Fixed");
        }
        var text = element.ValueKind switch
        {
            JsonValueKind.Number => element.GetRawText(),
            JsonValueKind.String => element.GetString()!,
            _ => throw Fail(field, $"expected an integer, found {Describe(element)}"),
        };
        const NumberStyles style = NumberStyles.AllowLeadingSign;
        var culture = CultureInfo.InvariantCulture;
        object? value = Type.GetTypeCode(type) switch
        {
            TypeCode.SByte => sbyte.TryParse(text, style, culture, out var v) ? v : null,
            TypeCode.Byte => byte.TryParse(text, style, culture, out var v) ? v : null,
            TypeCode.Int16 => short.TryParse(text, style, culture, out var v) ? v : null,
            TypeCode.UInt16 => ushort.TryParse(text, style, culture, out var v) ? v : null,
            TypeCode.Int32 => int.TryParse(text, style, culture, out var v) ? v : null,
            TypeCode.UInt32 => uint.TryParse(text, style, culture, out var v) ? v : null,
            TypeCode.Int64 => long.TryParse(text, style, culture, out var v) ? v : null,
            TypeCode.UInt64 => ulong.TryParse(text, style, culture, out var v) ? v : null,
            _ => throw Fail(field, $"fields of type {type.Name} are not supported in content"),
        };
        return value ?? throw Fail(field, $"'{text}' is not a whole number in the range of {type.Name}");
    }

    /// <summary>The concrete type a nested object names with "$type", or null to keep the field's own type.</summary>
    private Type? ResolveType(JsonElement element, Type baseType, string field)
    {
        if (!element.TryGetProperty(TypeKey, out var typeElement))
        {
            return baseType.IsAbstract || baseType.IsInterface
                ? throw Fail(field, $"{baseType.Name} is abstract: name the concrete type with \"$type\"")
                : null;
        }
        var typePath = Join(field, TypeKey);
        if (typeElement.ValueKind != JsonValueKind.String)
        {
            throw Fail(typePath, $"expected a type name, found {Describe(typeElement)}");
        }
        return AssetTypeRegistry.Resolve(typeElement.GetString()!, baseType, out var error) ?? throw Fail(typePath, error!);
    }

    private object Construct(Type type, string? field)
    {
        if (type.IsValueType)
        {
            return Activator.CreateInstance(type)!;
        }
        var constructor = type.GetConstructor(Type.EmptyTypes)
            ?? throw Fail(field, $"{type.Name} has no public parameterless constructor");
        return constructor.Invoke(null);
    }

    private static string Join(string? parent, string name) => parent is null ? name : $"{parent}.{name}";

    private static string Describe(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => $"the string \"{element.GetString()}\"",
        JsonValueKind.Number => $"the number {element.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => $"the boolean {element.GetRawText()}",
        JsonValueKind.Null => "null",
        _ => element.ValueKind.ToString(),
    };

    private AssetLoadException Fail(string? field, string reason) => new(_filePath, field, reason);
}
