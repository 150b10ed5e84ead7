using System.Collections;
using System.Globalization;
using System.Reflection;
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>
/// Readable "Name: value" lines of configurations, player records and the global block for frame dumps, nested
/// values in scopes. Two dumps of diverged frames are compared line by line, so the order is declaration order.
/// </summary>
internal sealed unsafe class DumpText(FrameDumpWriter writer, bool rawValues)
{
    private const int MaxDepth = 6;

    /// <summary>The public fields of <paramref name="target"/>, or its public properties when it has no fields (records).</summary>
    public void Members(object target) => Members(target, 0);

    public void Globals(_globals_* globals)
    {
        object boxed = *globals;
        foreach (var field in Fields(typeof(_globals_)))
        {
            if (field.Name == nameof(_globals_._input_))
            {
                for (var i = 0; i < Input.MAX_COUNT; i++)
                {
                    Value($"{field.Name}[{i}]", globals->_input_[i], 0);
                }
                continue;
            }
            Value(field.Name, field.GetValue(boxed), 0);
        }
    }

    private void Members(object target, int depth)
    {
        var fields = Fields(target.GetType());
        if (fields.Length > 0)
        {
            foreach (var field in fields)
            {
                Value(field.Name, field.GetValue(target), depth);
            }
            return;
        }
        foreach (var property in target.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (property.GetIndexParameters().Length == 0 && property.CanRead && property.Name != "EqualityContract")
            {
                Value(property.Name, property.GetValue(target), depth);
            }
        }
    }

    private void Value(string name, object? value, int depth)
    {
        if (Leaf(value) is { } text)
        {
            writer.Line($"{name}: {text}");
            return;
        }
        if (value is IList items)
        {
            writer.Line($"{name}: [{items.Count}]");
            using var list = writer.BeginScope();
            for (var i = 0; i < items.Count && depth < MaxDepth; i++)
            {
                Value($"[{i}]", items[i], depth + 1);
            }
            return;
        }
        writer.Line($"{name}:");
        using var scope = writer.BeginScope();
        if (depth < MaxDepth)
        {
            Members(value!, depth + 1);
        }
    }

    // A value printed on its own line, or null for lists and records printed member by member.
    private string? Leaf(object? value) => value switch
    {
        null => "null",
        string text => $"\"{text}\"",
        Fixed number => rawValues ? number.RawValue.ToString(CultureInfo.InvariantCulture) : number.ToString(),
        FixedVector2 vector => rawValues ? $"({vector.X.RawValue}, {vector.Y.RawValue})" : vector.ToString(),
        FixedVector3 vector => rawValues ? $"({vector.X.RawValue}, {vector.Y.RawValue}, {vector.Z.RawValue})" : vector.ToString(),
        EntityHandle entity => entity.ToString(),
        AssetGuid guid => guid.ToString(),
        IAssetRef reference => reference.Id.ToString(),
        AssetObject asset => asset.Guid.ToString(),
        BitSet6 bits => Words(BitSet6.WordCount, bits.GetWord),
        BitSet1024 bits => Words(BitSet1024.WordCount, bits.GetWord),
        FrameMetaData metaData => Convert.ToHexString(new ReadOnlySpan<byte>(&metaData, FrameMetaData.SIZE)),
        IFormattable formattable when value.GetType().IsPrimitive || value.GetType().IsEnum
            => formattable.ToString(null, CultureInfo.InvariantCulture),
        IList => null,
        _ when Fields(value.GetType()).Length == 0 && !value.GetType().IsClass => value.ToString(),
        _ => null,
    };

    private static string Words(int count, Func<int, ulong> word)
    {
        var words = new string[count];
        for (var i = 0; i < count; i++)
        {
            words[i] = word(i).ToString("X16", CultureInfo.InvariantCulture);
        }
        return string.Join(' ', words);
    }

    // Declaration order: reflection does not promise it, metadata order does.
    private static FieldInfo[] Fields(Type type)
        => [.. type.GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken)];
}
