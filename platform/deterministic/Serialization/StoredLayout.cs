using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vallorin.Deterministic;

/// <summary>
/// Where a stored value type keeps its entity handles and enumerated fields, found once per type by reflection,
/// so that a restore can check values the serializer read as plain numbers. A type whose managed layout is not
/// its sequential one (a bool, a char, automatic layout) is left unchecked rather than checked at wrong offsets.
/// </summary>
internal sealed unsafe class StoredLayout
{
    private static readonly Dictionary<Type, StoredLayout> Known = [];
    private static readonly Lock Guard = new();

    private StoredLayout(int[] entities, EnumField[] enums, (int Offset, HeapShape Shape)[] collections)
    {
        Entities = entities;
        Enums = enums;
        Collections = collections;
    }

    /// <summary>Byte offsets of the <see cref="EntityHandle"/> fields.</summary>
    public int[] Entities { get; }

    /// <summary>The 32-bit enumerated fields.</summary>
    public EnumField[] Enums { get; }

    /// <summary>The heap collection handles, each with the shape of its collection.</summary>
    public (int Offset, HeapShape Shape)[] Collections { get; }

    public bool IsEmpty => Entities.Length == 0 && Enums.Length == 0 && Collections.Length == 0;

    /// <summary>Adds the collection handles other than none held by the value at <paramref name="value"/>.</summary>
    public unsafe void AddCollections(byte* value, List<(int Handle, HeapShape Shape)> found)
    {
        foreach (var (offset, shape) in Collections)
        {
            if (*(int*)(value + offset) is var handle and not 0)
            {
                found.Add((handle, shape));
            }
        }
    }

    /// <summary>What is wrong with the value at <paramref name="value"/>, or null when nothing is.</summary>
    public unsafe string? Fault(byte* value, Func<EntityHandle, bool> entityIsPossible)
    {
        foreach (var offset in Entities)
        {
            var entity = *(EntityHandle*)(value + offset);
            if (!entityIsPossible(entity))
            {
                return $"entity handle {entity.Index}:{entity.Version} at byte {offset}, which the entity store never held";
            }
        }
        foreach (var field in Enums)
        {
            var raw = *(int*)(value + field.Offset);
            if (!field.Allows(raw))
            {
                return $"{raw} at byte {field.Offset}, which is no {field.Type.Name}";
            }
        }
        return null;
    }

    public static StoredLayout Of(Type type)
    {
        lock (Guard)
        {
            if (!Known.TryGetValue(type, out var layout))
            {
                var found = new Found();
                layout = Walk(type, 0, found, depth: 0) ? new StoredLayout([.. found.Entities], [.. found.Enums], [.. found.Collections]) : new StoredLayout([], [], []);
                Known[type] = layout;
            }
            return layout;
        }
    }

    // Fields at the offsets a sequential (or explicit) layout gives them, checked against the runtime's size of the
    // type: a mismatch leaves the type unchecked.
    private static bool Walk(Type type, int offset, Found found, int depth)
    {
        if (type == typeof(EntityHandle))
        {
            found.Entities.Add(offset);
            return true;
        }
        if (type.IsEnum)
        {
            if (Enum.GetUnderlyingType(type) == typeof(int))
            {
                found.Enums.Add(EnumField.For(type, offset));
            }
            return true;
        }
        if (type.IsGenericType && (type.GetGenericTypeDefinition() == typeof(HeapList<>) || type.GetGenericTypeDefinition() == typeof(HeapDictionary<,>)))
        {
            var shape = typeof(HeapShape).GetMethod(type.GetGenericTypeDefinition() == typeof(HeapList<>) ? nameof(HeapShape.List) : nameof(HeapShape.Dictionary))!
                .MakeGenericMethod(type.GetGenericArguments()).Invoke(null, null)!;
            found.Collections.Add((offset, (HeapShape)shape));
            return true;
        }
        if (type.IsPrimitive)
        {
            return type != typeof(bool) && type != typeof(char);
        }
        if (!type.IsValueType || type.IsAutoLayout || depth > 8)
        {
            return false;
        }
        var pack = type.StructLayoutAttribute is { Pack: > 0 } layout ? layout.Pack : 8;
        var end = 0;
        var alignment = 1;
        foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).OrderBy(f => f.MetadataToken))
        {
            var buffer = field.GetCustomAttribute<FixedBufferAttribute>();
            var element = buffer?.ElementType ?? field.FieldType;
            var size = RuntimeHelpers.SizeOf(element.TypeHandle);
            var count = buffer?.Length ?? 1;
            var align = Math.Min(pack, AlignmentOf(element));
            alignment = Math.Max(alignment, align);
            var at = type.IsExplicitLayout ? field.GetCustomAttribute<FieldOffsetAttribute>()?.Value ?? -1 : (end + align - 1) / align * align;
            if (at < 0)
            {
                return false;
            }
            for (var i = 0; i < count; i++)
            {
                if (!Walk(element, offset + at + i * size, found, depth + 1))
                {
                    return false;
                }
            }
            end = Math.Max(end, at + size * count);
        }
        var total = Math.Max(1, (end + alignment - 1) / alignment * alignment);
        return type.IsExplicitLayout ? total <= RuntimeHelpers.SizeOf(type.TypeHandle) : total == RuntimeHelpers.SizeOf(type.TypeHandle)
            || type.StructLayoutAttribute is { Size: > 0 } fixedSize && fixedSize.Size == RuntimeHelpers.SizeOf(type.TypeHandle);
    }

    private static int AlignmentOf(Type type)
    {
        if (type.IsEnum)
        {
            type = Enum.GetUnderlyingType(type);
        }
        if (type.IsPrimitive)
        {
            return RuntimeHelpers.SizeOf(type.TypeHandle);
        }
        var alignment = 1;
        foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var element = field.GetCustomAttribute<FixedBufferAttribute>()?.ElementType ?? field.FieldType;
            alignment = Math.Max(alignment, AlignmentOf(element));
        }
        var pack = type.StructLayoutAttribute is { Pack: > 0 } layout ? layout.Pack : 8;
        return Math.Min(pack, alignment);
    }

    private sealed class Found
    {
        public List<int> Entities { get; } = [];
        public List<EnumField> Enums { get; } = [];
        public List<(int, HeapShape)> Collections { get; } = [];
    }

    /// <summary>An enumerated field: its offset and the values it may hold (any mix of the flags, for a flags type).</summary>
    internal readonly record struct EnumField(Type Type, int Offset, int[] Values, int FlagBits, bool IsFlags)
    {
        public static EnumField For(Type type, int offset)
        {
            var values = Enum.GetValuesAsUnderlyingType(type).Cast<int>().Order().ToArray();
            var isFlags = type.IsDefined(typeof(FlagsAttribute), inherit: false);
            return new EnumField(type, offset, values, values.Aggregate(0, (all, v) => all | v), isFlags);
        }

        public bool Allows(int value) => IsFlags ? (value & ~FlagBits) == 0 : Array.BinarySearch(Values, value) >= 0;
    }
}
