/*
 * Turns the JSON text of a content file into a constructed, populated asset. Read makes a reader
 * for the file, ReadAsset settles the asset's type and GUID, and Populate then walks the JSON
 * members, handing their values to ReadValue, which calls Populate again for nested objects. Along
 * the way the reader collects two lists, the references met and the templates that must hold
 * certain components, which Read hands out beside the asset. The referenced GUIDs are not looked
 * up here, so checking them against real assets is left to the caller. Faults are thrown through
 * the JsonCursor at hand, which is why cursors are passed down beside the types.
 */
using System.Collections;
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

    private readonly string _filePath;
    /// <summary>
    /// Filled by ReadReference in reading order, with repeats kept. An empty reference is not
    /// listed, nor is one that merely comes from a constructor default.
    /// </summary>
    private readonly List<AssetReference> _references = [];
    /// <summary>
    /// Filled by CheckDemands from the finished objects, so unlike the reference list it can hold a
    /// GUID that a constructor default supplied.
    /// </summary>
    private readonly List<TemplateNeed> _templateNeeds = [];

    private AssetJsonReader(string filePath) => _filePath = filePath;

    public static AssetObject Read(string json, string filePath, string assetPath, out IReadOnlyList<AssetReference> references)
        => Read(json, filePath, assetPath, out references, out _);

    public static AssetObject Read(string json, string filePath, string assetPath, out IReadOnlyList<AssetReference> references,
        out IReadOnlyList<TemplateNeed> templateNeeds)
    {
        var reader = new AssetJsonReader(filePath);
        using var file = JsonFile.Parse(json, filePath, AssetLoadException.Fault);
        var asset = reader.ReadAsset(file.Root, assetPath);
        references = reader._references;
        templateNeeds = reader._templateNeeds;
        return asset;
    }

    private AssetObject ReadAsset(JsonCursor root, string assetPath)
    {
        root.RequireObject();
        var (type, isWrapper) = ResolveAssetType(root);
        var guidField = root.TryMember(GuidKey, out var found)
            ? found
            : throw root.FailAt(GuidKey, "is missing; an asset needs its 64-bit GUID as a decimal string");
        var guid = guidField.Guid();
        if (!guid.IsValid)
        {
            throw guidField.Fail("0 is no asset");
        }
        if (guid.IsDynamic)
        {
            throw guidField.Fail($"{guid.Value} lies in the range kept for dynamic assets");
        }
        // The GUID has passed its checks by now, so AssignIdentity gets neither 0 nor a dynamic
        // GUID. The constructor runs first and sets the defaults that Populate overwrites.
        var asset = (AssetObject)Construct(type, root);
        asset.AssignIdentity(guid, assetPath);
        if (!isWrapper)
        {
            // Only the root of a plain file may carry "$guid"; in nested objects it is refused as
            // an unknown field.
            Populate(asset, root, allowGuid: true);
        }
        else if (WrapperSettings(root) is { } settings)
        {
            Populate(asset, settings, allowGuid: false);
        }
        else
        {
            // The wrapper form without settings: the asset keeps its defaults, which must still meet its demands.
            CheckDemands(asset, root);
        }
        return asset;
    }

    /// <summary>
    /// The asset type the file's "$type" names. A name that is no asset type but ends in "Asset" and whose stem
    /// is one ("TagSpecAsset") marks the client's wrapper form, so the simulation and the client read the same files.
    /// </summary>
    private static (Type Type, bool IsWrapper) ResolveAssetType(JsonCursor root)
    {
        var typeField = root.TryMember(TypeKey, out var found) ? found : throw root.FailAt(TypeKey, "is missing; an asset names its C# type");
        var name = TypeName(typeField);
        // The full name is tried first, so an asset type whose own name ends in "Asset" is read as
        // a plain file, not as a wrapper.
        if (AssetTypeRegistry.Resolve(name, typeof(AssetObject), out var error) is { } type)
        {
            return (type, false);
        }
        // With "<=" the bare name "Asset" (5 characters, as long as the suffix) is refused here,
        // instead of being looked up with an empty stem.
        if (name.Length <= WrapperSuffix.Length || !name.EndsWith(WrapperSuffix, StringComparison.Ordinal))
        {
            throw typeField.Fail(error!);
        }
        // Cuts the suffix off: "TagSpecAsset" has 12 characters, so the first 7, "TagSpec", are
        // looked up. If that fails too, the message carries both errors.
        return AssetTypeRegistry.Resolve(name[..^WrapperSuffix.Length], typeof(AssetObject), out var stemError) is { } wrapped
            ? (wrapped, true)
            : throw typeField.Fail($"{error} (nor does it wrap an asset: {stemError})");
    }

    /// <summary>
    /// The wrapper's "Settings" object, or null when it has none (the asset keeps its constructor defaults). The
    /// fields beside it are the engine's and are skipped.
    /// </summary>
    private static JsonCursor? WrapperSettings(JsonCursor root)
    {
        JsonCursor? settings = null;
        var reserved = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (name, value) in root.Members())
        {
            if (name is not (TypeKey or GuidKey or SettingsKey))
            {
                continue;
            }
            if (!reserved.Add(name))
            {
                throw value.Fail("appears twice");
            }
            if (name == SettingsKey)
            {
                settings = value;
            }
        }
        // Null is returned only when the key is absent. An explicit "Settings": null does set the
        // cursor, and fails the object check below.
        if (settings is not { } found)
        {
            return null;
        }
        if (found.Kind != JsonValueKind.Object)
        {
            throw found.Expected("an object with the asset's fields");
        }
        // Populate skips a "$type" without a word, so one in here would go unnoticed if it were
        // not refused now.
        foreach (var (name, value) in found.Members())
        {
            if (name is TypeKey or GuidKey)
            {
                throw value.Fail("the wrapper's own $type and $guid name the asset");
            }
        }
        return found;
    }

    /// <summary>
    /// Converts one JSON value to the given type by trying the cases in order, so a case must stay
    /// above the broader ones that would also take its types. The parameter current is the value
    /// the field holds now, used as the base for a nested object. The flag elementNullable covers
    /// the direct elements of a list; for a list inside a list, the inner elements may not be null.
    /// </summary>
    private object? ReadValue(JsonCursor value, Type type, object? current, bool nullable, bool elementNullable = false)
    {
        if (value.IsNull && !nullable)
        {
            // Code reads these without a check: a null here would stop the match wherever it is first read.
            throw value.Fail($"is null, but a {FriendlyName(type)} is needed here");
        }
        // A registered converter goes before the built-in rules, even for enums and primitives,
        // and it is also given the JSON null of a nullable field. Only its FormatException is
        // turned into a fault that names the field.
        if (AssetTypeRegistry.FindConverter(type) is { } converter)
        {
            try
            {
                return converter(value.Element);
            }
            catch (FormatException e)
            {
                throw value.Fail(e.Message);
            }
        }
        if (Nullable.GetUnderlyingType(type) is { } inner)
        {
            return value.IsNull ? null : ReadValue(value, inner, null, nullable: false);
        }
        if (type == typeof(string))
        {
            return value.StringOrNull();
        }
        // Reflection counts bool as a primitive, so it must be caught before the IsPrimitive case,
        // where ReadInteger would refuse it.
        if (type == typeof(bool))
        {
            return value.Boolean();
        }
        if (type.IsEnum)
        {
            return ReadEnum(value, type);
        }
        if (type.IsPrimitive)
        {
            return ReadInteger(value, type);
        }
        // Reflection does not count decimal as a primitive. Without this case a number would fall
        // through to the object case and be reported as needing an object.
        if (type == typeof(decimal))
        {
            throw value.Fail("decimal fields are not supported in content; use Fixed");
        }
        if (typeof(IAssetRef).IsAssignableFrom(type))
        {
            return ReadReference(value, type);
        }
        if (typeof(AssetObject).IsAssignableFrom(type))
        {
            throw value.Fail($"an asset is referenced by GUID: declare the field as a reference to {type.Name}");
        }
        if (type.IsArray)
        {
            // The items are read first because an array needs its length when it is created.
            var elementType = type.GetElementType()!;
            var items = ReadItems(value, elementType, elementNullable);
            var array = Array.CreateInstance(elementType, items.Count);
            for (var i = 0; i < items.Count; i++)
            {
                array.SetValue(items[i], i);
            }
            return array;
        }
        // The list is built afresh, so the file's items replace the defaults of the field and are
        // not appended to them.
        if (AssetSerializer.ElementType(type) is { } listElement)
        {
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(listElement))!;
            foreach (var item in ReadItems(value, listElement, elementNullable))
            {
                list.Add(item);
            }
            return list;
        }
        if (value.IsNull)
        {
            return type.IsValueType ? throw value.Fail($"null is not a {type.Name}") : null;
        }
        if (value.Kind != JsonValueKind.Object)
        {
            throw value.Expected($"an object for {type.Name}");
        }
        var concrete = ResolveType(value, type) ?? type;
        // The object already in the field is kept when its type fits, so members the file leaves
        // out keep what the owner's constructor gave them. If the owner sets A=1 and B=2 and the
        // file says { "B": 5 }, the result is A=1 and B=5. Another concrete type starts from its
        // own constructor, as do list elements, which have no current value.
        var target = current is not null && current.GetType() == concrete && AssetSerializer.ElementType(concrete) is null
            ? current
            : Construct(concrete, value);
        Populate(target, value, allowGuid: false);
        return target;
    }

    private void Populate(object target, JsonCursor value, bool allowGuid)
    {
        var members = AssetMember.ByName(target.GetType());
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (name, field) in value.Members())
        {
            if (!seen.Add(name))
            {
                throw field.Fail("appears twice");
            }
            if (name == TypeKey || (allowGuid && name == GuidKey))
            {
                continue;
            }
            if (!members.TryGetValue(name, out var member))
            {
                throw field.Fail($"{target.GetType().Name} has no such field");
            }
            var read = ReadValue(field, member.Type, member.GetValue(target), member.AllowsNull, member.ElementAllowsNull);
            try
            {
                // The write-back is needed even when ReadValue returned the current object: a
                // struct is boxed, so its changes sit in the box until they are stored in the
                // member.
                member.SetValue(target, read);
            }
            catch (ArgumentException e)
            {
                throw field.Fail(e.Message);
            }
        }
        CheckDemands(target, value);
    }

    // Members left out keep their defaults, so the demands are checked on the object as read, not on what the file set.
    private void CheckDemands(object target, JsonCursor value)
    {
        // Looks at the target's own members only; a nested object read from the file is checked by
        // its own Populate call.
        foreach (var member in AssetMember.Of(target.GetType()))
        {
            // "&&" binds tighter than "||": a member is skipped when it makes neither demand, or
            // when its value is not an asset reference, even if it is marked required.
            if (!member.IsRequired && member.TemplateHolds is null || member.GetValue(target) is not IAssetRef reference)
            {
                continue;
            }
            if (!reference.Id.IsValid)
            {
                // An optional reference may stay empty, and then there is no template whose
                // components could be checked.
                if (member.IsRequired)
                {
                    throw value.FailAt(member.Name, "is empty, but its user needs the asset it references: name one");
                }
                continue;
            }
            if (member.TemplateHolds is { } components)
            {
                // The root has an empty path, so there the member name stands alone; under "A.B" a
                // member "C" gives "A.B.C".
                var path = string.IsNullOrEmpty(value.Path) ? member.Name : value.Path + "." + member.Name;
                _templateNeeds.Add(new TemplateNeed(_filePath, path, reference.Id, components));
            }
        }
    }

    /// <summary>
    /// Reads the elements in file order for both arrays and lists.
    /// </summary>
    private List<object?> ReadItems(JsonCursor value, Type elementType, bool elementNullable)
    {
        var items = new List<object?>();
        switch (value.Kind)
        {
            case JsonValueKind.Array:
                foreach (var item in value.Items())
                {
                    items.Add(ReadValue(item, elementType, null, elementNullable));
                }
                return items;
            // Allowed only for abstract or interface element types, where a key has a concrete
            // type to choose. An object given for a list of a concrete type is refused below.
            case JsonValueKind.Object when elementType.IsAbstract || elementType.IsInterface:
                // The by-name form: each key names the element's type ("Prototypes": { "Health": { ... } }).
                foreach (var (name, item) in value.Members())
                {
                    item.RequireObject();
                    if (item.TryMember(TypeKey, out _))
                    {
                        throw item.Fail("the key already names the type; drop the $type");
                    }
                    var type = AssetTypeRegistry.Resolve(name, elementType, out var error) ?? throw item.Fail(error!);
                    // Types are compared, not keys, so this form holds at most one element of a
                    // type. The array form has no such limit.
                    if (items.Any(i => i!.GetType() == type))
                    {
                        throw item.Fail("appears twice");
                    }
                    var read = Construct(type, item);
                    Populate(read, item, allowGuid: false);
                    items.Add(read);
                }
                return items;
            // A null gets this far only when the field is nullable, and it then yields an empty
            // array or list, not null.
            case JsonValueKind.Null:
                return items;
            default:
                throw value.Expected("an array");
        }
    }

    private object ReadReference(JsonCursor value, Type type)
    {
        var guid = value.IsNull ? AssetGuid.Invalid : value.Guid();
        // Empty references are left off the list, since there is no asset to find for them.
        // Whether one is acceptable is decided later, in CheckDemands.
        if (guid.IsValid)
        {
            _references.Add(new AssetReference(_filePath, value.Path!, guid, ReferencedType(type)));
        }
        var constructor = type.GetConstructor([typeof(AssetGuid)])
            ?? throw value.Fail($"{type.Name} has no constructor taking an AssetGuid");
        return constructor.Invoke([guid]);
    }

    /// <summary>
    /// Finds the T of IAssetRef&lt;T&gt;, so the caller can check the type of the asset found. A
    /// reference without that interface counts as one to any AssetObject.
    /// </summary>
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

    private static object ReadEnum(JsonCursor value, Type type)
    {
        if (value.Kind != JsonValueKind.String)
        {
            throw value.Expected($"the name of a {type.Name} value");
        }
        var text = value.String();
        var names = text.Split(',', StringSplitOptions.TrimEntries);
        var isFlags = type.IsDefined(typeof(FlagsAttribute), false);
        // Names must match exactly, case included, and several are allowed only for a [Flags]
        // enum, as in "A, B". Checking them first also keeps out numbers such as "3", which
        // Enum.Parse would accept.
        if ((names.Length > 1 && !isFlags) || names.Any(n => !Enum.GetNames(type).Contains(n, StringComparer.Ordinal)))
        {
            throw value.Fail($"{JsonCursor.Quote(text)} is not a {type.Name} (one of {string.Join(", ", Enum.GetNames(type))})");
        }
        return Enum.Parse(type, text, ignoreCase: false);
    }

    private static object ReadInteger(JsonCursor value, Type type)
    {
        // Both are primitives to reflection and so arrive here. They get their own message; other
        // unsupported primitives, such as char, end in the default case.
        if (type == typeof(float) || type == typeof(double))
        {
            throw value.Fail("floating-point fields are not supported in content; use Fixed");
        }
        return Type.GetTypeCode(type) switch
        {
            TypeCode.SByte => value.IntegerOrString<sbyte>(),
            TypeCode.Byte => value.IntegerOrString<byte>(),
            TypeCode.Int16 => value.IntegerOrString<short>(),
            TypeCode.UInt16 => value.IntegerOrString<ushort>(),
            TypeCode.Int32 => value.IntegerOrString<int>(),
            TypeCode.UInt32 => value.IntegerOrString<uint>(),
            TypeCode.Int64 => value.IntegerOrString<long>(),
            TypeCode.UInt64 => value.IntegerOrString<ulong>(),
            _ => throw value.Fail($"fields of type {type.Name} are not supported in content"),
        };
    }

    /// <summary>The concrete type a nested object names with "$type", or null to keep the field's own type.</summary>
    private static string FriendlyName(Type type)
        => AssetSerializer.ElementType(type) is { } element ? $"list of {element.Name}" : type.IsArray ? $"list of {type.GetElementType()!.Name}" : type.Name;

    /// <summary>
    /// Null means that the object names no type and the declared one will do, which an abstract
    /// class or interface cannot. A named type is resolved against baseType.
    /// </summary>
    private static Type? ResolveType(JsonCursor value, Type baseType)
    {
        if (!value.TryMember(TypeKey, out var typeField))
        {
            return baseType.IsAbstract || baseType.IsInterface
                ? throw value.Fail($"{baseType.Name} is abstract: name the concrete type with \"$type\"")
                : null;
        }
        return AssetTypeRegistry.Resolve(TypeName(typeField), baseType, out var error) ?? throw typeField.Fail(error!);
    }

    private static string TypeName(JsonCursor typeField)
        => typeField.Kind == JsonValueKind.String ? typeField.String() : throw typeField.Expected("a type name");

    private static object Construct(Type type, JsonCursor at)
    {
        // Reflection finds no parameterless constructor on a struct that declares none, so the
        // lookup below would refuse it; Activator creates it regardless.
        if (type.IsValueType)
        {
            return Activator.CreateInstance(type)!;
        }
        var constructor = type.GetConstructor(Type.EmptyTypes)
            ?? throw at.Fail($"{type.Name} has no public parameterless constructor");
        return constructor.Invoke(null);
    }
}
