using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vallorin.Deterministic;

public abstract unsafe partial class FrameBase
{
    /// <summary>The first line of a state dump; <see cref="FrameStateComparison"/> reads what follows it.</summary>
    public const string StateDumpHeader = "#### FRAME STATE";

    /// <summary>
    /// The frame's state, one field a line, for comparing two clients' frames: the globals as hexadecimal, then each
    /// live entity with each component and every field by its path (Position.X.RawValue = 12). When
    /// <paramref name="checksums"/> are given, the checksum history follows. Two frames of one tick that simulate
    /// alike give the same text.
    /// </summary>
    public string DumpState(IReadOnlyList<ChecksumRecord>? checksums = null)
    {
        ThrowIfFreed();
        var writer = new FrameDumpWriter();
        writer.Line(FormattableString.Invariant($"{StateDumpHeader} {Number} ####"));
        writer.Line("# GLOBALS");
        using (writer.BeginScope())
        {
            DumpGlobals(writer, 0);
        }
        writer.Line("# ENTITIES");
        for (var index = 1; index < _entities.Count; index++)
        {
            var record = _entities.Record(index);
            if (!record->IsAlive)
            {
                continue;
            }
            writer.Line(new EntityHandle(index, record->Version).ToString());
            using var entity = writer.BeginScope();
            for (var id = 1; id < _buffers.Length; id++)
            {
                if (!record->Components.IsSet(id))
                {
                    continue;
                }
                var buffer = _buffers[id]!;
                writer.Line(buffer.Info.Name);
                using var component = writer.BeginScope();
                var value = RuntimeHelpers.GetUninitializedObject(buffer.Info.Type);
                // The box's payload takes the stored bytes as they are: every component is unmanaged.
                System.Runtime.CompilerServices.Unsafe.CopyBlockUnaligned(ref System.Runtime.CompilerServices.Unsafe.As<RawBox>(value).First, ref *(byte*)buffer.Find(index), (uint)buffer.Info.Size);
                StateFields(writer, value, "", 0);
            }
        }
        if (checksums is not null)
        {
            writer.Line("# CHECKSUMS");
            using var scope = writer.BeginScope();
            foreach (var checksum in checksums)
            {
                writer.Line(FormattableString.Invariant($"{checksum.Tick} {checksum.Checksum:X16}"));
            }
        }
        return writer.ToString();
    }

    private const int MaxFieldDepth = 8;

    private static void StateFields(FrameDumpWriter writer, object value, string prefix, int depth)
    {
        var fields = value.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        foreach (var field in fields)
        {
            var name = prefix + FieldName(field);
            var type = field.FieldType;
            if (type.IsPointer)
            {
                // An address differs between processes; it is no state.
                continue;
            }
            var inner = field.GetValue(value)!;
            if (field.GetCustomAttribute<FixedBufferAttribute>() is { } fixedBuffer)
            {
                var box = inner;
                var size = Marshal.SizeOf(fixedBuffer.ElementType) * fixedBuffer.Length;
                var bytes = new byte[size];
                System.Runtime.CompilerServices.Unsafe.CopyBlockUnaligned(ref bytes[0], ref System.Runtime.CompilerServices.Unsafe.As<RawBox>(box).First, (uint)size);
                writer.Line($"{name} = {Convert.ToHexString(bytes)}");
            }
            else if (type.IsPrimitive || type.IsEnum || depth >= MaxFieldDepth || type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Length == 0)
            {
                writer.Line($"{name} = {Leaf(inner)}");
            }
            else
            {
                StateFields(writer, inner, name + ".", depth + 1);
            }
        }
    }

    /// <summary>A property's backing field goes by the property's name.</summary>
    private static string FieldName(FieldInfo field) =>
        field.Name.StartsWith('<') && field.Name.IndexOf('>', StringComparison.Ordinal) is > 1 and var end ? field.Name[1..end] : field.Name;

    private static string Leaf(object value) => value switch
    {
        float f => BitConverter.SingleToInt32Bits(f).ToString("X8", CultureInfo.InvariantCulture),
        double d => BitConverter.DoubleToInt64Bits(d).ToString("X16", CultureInfo.InvariantCulture),
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>Seen through an unchecked cast, a boxed value's first payload byte.</summary>
#pragma warning disable CS0649 // Never written as a field: only its address is taken.
    private sealed class RawBox
    {
        public byte First;
    }
#pragma warning restore CS0649
}
