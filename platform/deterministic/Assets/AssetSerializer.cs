/*
 * Writes assets to a bit stream and rebuilds them by reflection, using the member order of
 * AssetMember as the layout. WriteMembers and WriteValue recurse through nested data, and
 * ReadMembers and ReadValue mirror them step by step, so a change to one side needs the same
 * change on the other. Member names are not written, and the declared type of a member decides how
 * its bits are read. While reading, a shared ElementBudget and the per-type minimum from MinBits
 * bound the list sizes a stream may declare.
 */
using System.Collections;

namespace Vallorin.Deterministic;

/// <summary>
/// The canonical binary form of an asset: its type's full name, GUID and path, then its data members in
/// ordinal order of their names, each written by its type (Fixed as raw 64 bits, references as GUIDs,
/// collections as a count then the elements, nested objects as a presence bit and their type name).
/// One form serves the dump's per-asset CRC and the dynamic database in snapshots.
/// </summary>
public static class AssetSerializer
{
    /// <summary>
    /// Depth 32 is still accepted and 33 throws: InvalidOperationException when writing,
    /// InvalidDataException when reading.
    /// </summary>
    private const int MaxDepth = 32;

    /// <summary>The fewest bits an asset is written in: a type name of at least one byte, the GUID, a null path.</summary>
    internal const int MinAssetBits = 1 + 16 + 8 + 64 + 1;

    /// <summary>
    /// The minimum follows from the type alone, so it is computed once and kept for later reads.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, int> s_minBits = new();

    public static void Write(BitStream stream, AssetObject asset)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(asset);
        // Read takes these three values back in the same order. The type name must lead, since the
        // instance has to exist before its members can be set.
        stream.WriteString(asset.GetType().FullName);
        stream.WriteLong(asset.Guid.Value);
        stream.WriteString(asset.Path);
        WriteMembers(stream, asset, 0);
    }

    /// <summary>
    /// Reads an asset written by <see cref="Write"/>; only registered asset types are built. References to other
    /// assets resolve in <paramref name="assets"/> (the catalog of the frame the asset belongs to).
    /// </summary>
    public static AssetObject Read(BitStream stream, IAssetResolver? assets = null)
    {
        ArgumentNullException.ThrowIfNull(stream);
        try
        {
            var type = ReadType(stream, typeof(AssetObject));
            var guid = new AssetGuid(stream.ReadLong());
            var path = stream.ReadString() ?? "";
            var asset = (AssetObject)Construct(type);
            asset.AssignIdentity(guid, path);
            // Elements that take no bits still cost memory, so every element read is charged against the bits there are.
            var budget = new ElementBudget { Left = stream.BitsLeft };
            ReadMembers(stream, asset, assets, budget, 0);
            return asset;
        }
        catch (InvalidDataException e)
        {
            // The readers below report bad data as InvalidDataException; callers see it as a
            // FrameSerializationException with the first one inside. Other exception types pass
            // through unchanged.
            throw new FrameSerializationException($"Serialized asset is corrupt: {e.Message}", e);
        }
    }

    public static byte[] ToBytes(AssetObject asset)
    {
        var stream = new BitStream();
        Write(stream, asset);
        return stream.ToArray();
    }

    /// <summary>CRC-64 of the canonical form, as listed by the dump.</summary>
    public static ulong ComputeChecksum(AssetObject asset) => Crc64.Compute(ToBytes(asset));

    private static void WriteMembers(BitStream stream, object target, int depth)
    {
        // Position is the sole link between a value and its member. Renaming a member can move it
        // in the ordinal order and so change both the layout and the checksum.
        foreach (var member in AssetMember.Of(target.GetType()))
        {
            WriteValue(stream, member.Type, member.GetValue(target), depth);
        }
    }

    private static void ReadMembers(BitStream stream, object target, IAssetResolver? assets, ElementBudget budget, int depth)
    {
        foreach (var member in AssetMember.Of(target.GetType()))
        {
            // This label, such as "Type.Member", serves the error messages here and for null list
            // items in ReadValue.
            var what = target.GetType().Name + "." + member.Name;
            // What a content file may not set to null may not come back null either: the code reading it expects a value.
            var value = ReadValue(stream, member.Type, assets, budget, depth, member.ElementAllowsNull, what)
                ?? (member.AllowsNull ? null : throw new InvalidDataException($"Serialized asset holds null in {what}, which is not declared nullable."));
            member.SetValue(target, value);
        }
    }

    private static void WriteValue(BitStream stream, Type type, object? value, int depth)
    {
        // Depth grows by one per nested value or list item; unwrapping a nullable or an enum keeps
        // it as it is.
        if (depth > MaxDepth)
        {
            throw new InvalidOperationException($"Asset data nests deeper than {MaxDepth} levels; is there a cycle?");
        }
        if (Nullable.GetUnderlyingType(type) is { } inner)
        {
            // A boxed nullable is either null or the bare inner value, so after the presence bit
            // the same object can be written as the inner type.
            stream.WriteBool(value is not null);
            if (value is not null)
            {
                WriteValue(stream, inner, value, depth);
            }
            return;
        }
        if (type.IsEnum)
        {
            // A boxed enum does not match the integer cases below, so it is converted to its
            // underlying integer first.
            WriteValue(stream, Enum.GetUnderlyingType(type), Convert.ChangeType(value, Enum.GetUnderlyingType(type)), depth);
            return;
        }
        switch (value)
        {
            // The test on the declared type keeps a null list or nested object out of this case;
            // those go on to the presence bit further down.
            case string or null when type == typeof(string):
                stream.WriteString((string?)value);
                return;
            case bool b:
                stream.WriteBool(b);
                return;
            case byte v:
                stream.WriteByte(v);
                return;
            case sbyte v:
                // The bits are kept as they are: -1 is written as 255, and the reader's unchecked
                // cast turns 255 back into -1.
                stream.WriteByte(unchecked((byte)v));
                return;
            case short v:
                stream.WriteShort(v);
                return;
            case ushort v:
                stream.WriteUShort(v);
                return;
            case char v:
                stream.WriteUShort(v);
                return;
            case int v:
                stream.WriteInt(v);
                return;
            case uint v:
                stream.WriteUInt(v);
                return;
            case long v:
                stream.WriteLong(v);
                return;
            case ulong v:
                stream.WriteULong(v);
                return;
            case Fixed v:
                stream.WriteFixed(v);
                return;
            case IAssetRef reference when type.IsValueType:
                stream.WriteLong(reference.Id.Value);
                return;
        }
        if (typeof(AssetObject).IsAssignableFrom(type))
        {
            // Just the GUID is written, with 0 for null. Assets that refer to each other therefore
            // cause no recursion, and a change inside the referenced asset leaves this asset's
            // checksum alone.
            stream.WriteLong(((AssetObject?)value)?.Guid.Value ?? 0);
            return;
        }
        // The integer types, bool and char have returned by now, so float and double are among
        // those that end here.
        if (type.IsPrimitive || type == typeof(decimal))
        {
            throw new InvalidOperationException($"Asset data of type {type.Name} has no canonical form; use Fixed.");
        }
        // A struct is always present and its declared type is exact, so it needs neither a
        // presence bit nor a type name.
        if (type.IsValueType)
        {
            WriteMembers(stream, value!, depth + 1);
            return;
        }
        stream.WriteBool(value is not null);
        if (value is null)
        {
            return;
        }
        if (ElementType(type) is { } elementType)
        {
            // The value must implement the non-generic IList, as arrays and List<T> do, even where
            // the member is declared as IEnumerable<T>.
            var items = (IList)value;
            stream.WriteInt(items.Count);
            foreach (var item in items)
            {
                WriteValue(stream, elementType, item, depth + 1);
            }
            return;
        }
        // The runtime type is named, not the declared one, so a member declared as a base class
        // keeps its derived value. Reading it back requires that type to be registered.
        stream.WriteString(value.GetType().FullName);
        WriteMembers(stream, value, depth + 1);
    }

    /// <summary>
    /// Mirrors WriteValue branch by branch. Whether list items may be null cannot be seen from a
    /// Type when they are reference types, so ReadMembers passes it in along with the label for
    /// errors.
    /// </summary>
    private static object? ReadValue(BitStream stream, Type type, IAssetResolver? assets, ElementBudget budget, int depth,
        bool itemsNullable = false, string? what = null)
    {
        if (depth > MaxDepth)
        {
            throw new InvalidDataException($"Asset data nests deeper than {MaxDepth} levels.");
        }
        if (Nullable.GetUnderlyingType(type) is { } inner)
        {
            return stream.ReadBool() ? ReadValue(stream, inner, assets, budget, depth) : null;
        }
        if (type.IsEnum)
        {
            return Enum.ToObject(type, ReadValue(stream, Enum.GetUnderlyingType(type), assets, budget, depth)!);
        }
        if (type == typeof(string))
        {
            return stream.ReadString();
        }
        // Enums must be handled before this switch, because GetTypeCode reports the code of their
        // underlying integer and the enum type would be lost.
        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Boolean: return stream.ReadBool();
            case TypeCode.Byte: return stream.ReadByte();
            case TypeCode.SByte: return unchecked((sbyte)stream.ReadByte());
            case TypeCode.Int16: return stream.ReadShort();
            case TypeCode.UInt16: return stream.ReadUShort();
            case TypeCode.Char: return (char)stream.ReadUShort();
            case TypeCode.Int32: return stream.ReadInt();
            case TypeCode.UInt32: return stream.ReadUInt();
            case TypeCode.Int64: return stream.ReadLong();
            case TypeCode.UInt64: return stream.ReadULong();
        }
        if (type == typeof(Fixed))
        {
            return stream.ReadFixed();
        }
        if (type.IsPrimitive || type == typeof(decimal))
        {
            throw new InvalidDataException($"Asset data of type {type.Name} has no canonical form.");
        }
        if (type.IsValueType && typeof(IAssetRef).IsAssignableFrom(type))
        {
            // Each reference struct is its own type, so it is built through a public constructor
            // that takes the GUID.
            var constructor = type.GetConstructor([typeof(AssetGuid)])
                ?? throw new InvalidDataException($"{type.Name} has no constructor taking an AssetGuid.");
            return constructor.Invoke([new AssetGuid(stream.ReadLong())]);
        }
        if (typeof(AssetObject).IsAssignableFrom(type))
        {
            var guid = new AssetGuid(stream.ReadLong());
            // A valid GUID has to resolve: without a resolver, or with one that does not find it,
            // reading fails. An invalid GUID becomes null, which ReadMembers then accepts or
            // rejects by the member's declaration.
            return guid.IsValid
                ? assets?.FindAsset(guid) ?? throw new InvalidDataException($"Asset {guid} referenced by a serialized asset is not loaded.")
                : null;
        }
        if (type.IsValueType)
        {
            // The struct stays boxed while its members are set by reflection; unboxing it earlier
            // would send the changes to a copy.
            var value = Activator.CreateInstance(type)!;
            ReadMembers(stream, value, assets, budget, depth + 1);
            return value;
        }
        if (!stream.ReadBool())
        {
            return null;
        }
        if (ElementType(type) is { } elementType)
        {
            var count = stream.ReadInt();
            var minBits = MinBits(elementType, 0);
            // Checked before any item is read. A count of 100 for an int list needs 3200 bits, so
            // it is rejected with 3000 left; the product is taken as long so that it cannot wrap.
            // For elements with a minimum of 0 bits the second test passes for any count, and the
            // budget is what limits them.
            if (count < 0 || (long)count * minBits > stream.BitsLeft || count > budget.Left)
            {
                throw new InvalidDataException(
                    $"Serialized asset declares {count} elements of at least {minBits} bits with {stream.BitsLeft} bits left.");
            }
            // Lists at every level draw on the same budget, so nested lists cannot each claim the
            // full allowance.
            budget.Left -= count;
            // Grown as elements are read, never sized from the count.
            var items = new List<object?>();
            for (var i = 0; i < count; i++)
            {
                // The inner call passes no item nullability, so in a list of lists the inner items
                // may be null only if their type is a nullable value type.
                items.Add(ReadValue(stream, elementType, assets, budget, depth + 1)
                    ?? (itemsNullable || AssetMember.TypeAllowsNull(elementType) ? null
                        : throw new InvalidDataException($"Serialized asset holds a null item in {what ?? "a list"}, whose items are not declared nullable.")));
            }
            if (type.IsArray)
            {
                var array = Array.CreateInstance(elementType, count);
                for (var i = 0; i < count; i++)
                {
                    array.SetValue(items[i], i);
                }
                return array;
            }
            // A List<T> can be assigned to every interface that ElementType accepts.
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType))!;
            foreach (var item in items)
            {
                list.Add(item);
            }
            return list;
        }
        // ReadType checks the named type against the declared one, so the finished object fits the
        // member it is set on.
        var concrete = ReadType(stream, type);
        var nested = Construct(concrete);
        ReadMembers(stream, nested, assets, budget, depth + 1);
        return nested;
    }

    /// <summary>The fewest bits a value of <paramref name="type"/> is written in (a null where one is allowed).</summary>
    private static int MinBits(Type type, int depth) => depth > MaxDepth ? 0 : s_minBits.GetOrAdd(type, t => ComputeMinBits(t, depth));

    /// <summary>
    /// The result must stay a lower bound, since a value too high would make ReadValue reject valid
    /// lists. A struct with two Fixed members and a bool gives 64 + 64 + 1 = 129, and one without
    /// data members gives 0.
    /// </summary>
    private static int ComputeMinBits(Type type, int depth)
    {
        if (Nullable.GetUnderlyingType(type) is not null || type == typeof(string) || type == typeof(bool))
        {
            return 1;
        }
        if (type.IsEnum)
        {
            return MinBits(Enum.GetUnderlyingType(type), depth);
        }
        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Byte or TypeCode.SByte: return 8;
            case TypeCode.Int16 or TypeCode.UInt16 or TypeCode.Char: return 16;
            case TypeCode.Int32 or TypeCode.UInt32: return 32;
            case TypeCode.Int64 or TypeCode.UInt64: return 64;
        }
        if (type == typeof(Fixed) || typeof(AssetObject).IsAssignableFrom(type) || (type.IsValueType && typeof(IAssetRef).IsAssignableFrom(type)))
        {
            return 64;
        }
        // A list or nested object may be null, and then its presence bit is all that is written.
        if (!type.IsValueType)
        {
            return 1;
        }
        var bits = 0;
        foreach (var member in AssetMember.Of(type))
        {
            bits += MinBits(member.Type, depth + 1);
        }
        return bits;
    }

    /// <summary>
    /// A class, so that the recursive reads share and reduce one counter instead of copies of it.
    /// </summary>
    private sealed class ElementBudget
    {
        public long Left;
    }

    private static Type ReadType(BitStream stream, Type baseType)
    {
        var name = stream.ReadString() ?? throw new InvalidDataException("Serialized asset has no type name.");
        // The name is looked up in the registry, so a stream can name registered types only. The
        // test below also turns away abstract types and those that do not fit the place they are
        // read for.
        var type = AssetTypeRegistry.FindByFullName(name);
        if (type is null || type.IsAbstract || !baseType.IsAssignableFrom(type))
        {
            throw new InvalidDataException($"Serialized asset names type '{name}', which is not a registered {baseType.Name}.");
        }
        return type;
    }

    /// <summary>
    /// A struct usually declares no parameterless constructor that reflection could find, so it
    /// goes through Activator, while a class must have a public one.
    /// </summary>
    private static object Construct(Type type) =>
        type.IsValueType
            ? Activator.CreateInstance(type)!
            : type.GetConstructor(Type.EmptyTypes)?.Invoke(null)
              ?? throw new InvalidDataException($"{type.Name} has no public parameterless constructor.");

    /// <summary>The element type of an array or list-like member type, or null for any other type; content files read these as lists too.</summary>
    internal static Type? ElementType(Type type)
    {
        if (type.IsArray)
        {
            return type.GetElementType();
        }
        // The generic definition itself is compared, so a class derived from List<T> does not
        // count as a list and is handled as a nested object.
        if (type.IsGenericType && type.GetGenericTypeDefinition() is var definition
            && (definition == typeof(List<>) || definition == typeof(IList<>) || definition == typeof(IReadOnlyList<>)
                || definition == typeof(ICollection<>) || definition == typeof(IReadOnlyCollection<>) || definition == typeof(IEnumerable<>)))
        {
            return type.GetGenericArguments()[0];
        }
        return null;
    }
}
