using System.Globalization;
using System.Reflection;
using System.Text;
using Vallorin.Deterministic;
using Vallorin.Simulation;

namespace Vallorin.Headless;

/// <summary>
/// One simulation event as one line: "tick=N EventName field=value ...". Records are spelled out field by field
/// (record.field=value); collection handles, which mean nothing outside the frame, are left out.
/// </summary>
public static class EventText
{
    private const int MaxDepth = 3;

    /// <summary>The event's line; asset references are named by their paths in <paramref name="assets"/>, the match's catalog.</summary>
    public static string Format(EventBase ev, IAssetResolver? assets)
    {
        ArgumentNullException.ThrowIfNull(ev);
        var text = new StringBuilder();
        text.Append("tick=").Append(ev.Tick.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(ev.GetType().Name);
        foreach (var field in PayloadFields(ev.GetType()))
        {
            AppendValue(text, field.Name, field.GetValue(ev), assets, 0);
        }
        return text.ToString();
    }

    /// <summary>A value as it reads in a line: assets by path, whole records as their fields.</summary>
    public static string Value(object? value, IAssetResolver? assets = null) => value switch
    {
        null => "null",
        string s => Quote(s),
        StateBool b => b ? "true" : "false",
        bool b => b ? "true" : "false",
        Fixed x => x.ToString(),
        FixedVector2 v => $"({v.X},{v.Y})",
        FixedVector3 v => $"({v.X},{v.Y},{v.Z})",
        PlayerSlot p => p.IsValid ? p.Index.ToString(CultureInfo.InvariantCulture) : "none",
        EntityHandle e => e.IsNone ? "none" : e.ToString(),
        IAssetRef r => AssetName(r.Id, assets),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>The asset's path when <paramref name="assets"/> holds it, its GUID otherwise; "none" for the empty reference.</summary>
    public static string AssetName(AssetGuid guid, IAssetResolver? assets)
        => !guid.IsValid ? "none" : assets?.FindAsset(guid) is { Path.Length: > 0 } asset ? asset.Path : guid.ToString();

    private static void AppendValue(StringBuilder text, string name, object? value, IAssetResolver? assets, int depth)
    {
        if (value is not null && IsRecord(value.GetType()) && depth < MaxDepth)
        {
            foreach (var field in PayloadFields(value.GetType()))
            {
                AppendValue(text, $"{name}.{field.Name}", field.GetValue(value), assets, depth + 1);
            }
            return;
        }
        if (value is not null && IsCollectionHandle(value.GetType()))
        {
            return;
        }
        text.Append(' ').Append(name).Append('=').Append(Value(value, assets));
    }

    private static IEnumerable<FieldInfo> PayloadFields(Type type)
        => type.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly).Where(f => !f.IsLiteral);

    /// <summary>Generated records and components: plain structs of the game other than references and handles.</summary>
    private static bool IsRecord(Type type)
        => type.IsValueType && !type.IsPrimitive && !type.IsEnum && type.Namespace == "Vallorin.Simulation"
           && !typeof(IAssetRef).IsAssignableFrom(type) && type != typeof(StateBool) && !IsCollectionHandle(type);

    private static bool IsCollectionHandle(Type type)
        => type.IsGenericType && (type.GetGenericTypeDefinition() == typeof(HeapList<>) || type.GetGenericTypeDefinition() == typeof(HeapDictionary<,>));

    private static string Quote(string text) => "\"" + text.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal) + "\"";
}
