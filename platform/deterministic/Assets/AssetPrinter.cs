/*
 * Renders an asset as text lines by walking the data members that AssetMember lists. Print writes
 * the GUID and path itself, because AssetMember leaves out members declared on AssetObject, and
 * then PrintMembers and PrintValue call each other to descend into nested values, all appending to
 * one shared list. A reference or another asset is printed as its GUID, so the walk stays inside
 * the asset it was given.
 */
using System.Collections;
using System.Globalization;

namespace Vallorin.Deterministic;

/// <summary>The readable text of an asset for dumps: "Name: value" per data member, nested values indented.</summary>
internal static class AssetPrinter
{
    /// <summary>
    /// Values at depths 0 to 7 are expanded; from depth 8 on a list or nested object is printed
    /// with its own ToString, which also ends the walk when objects refer to each other in a
    /// circle.
    /// </summary>
    private const int MaxDepth = 8;

    public static List<string> Print(AssetObject asset)
    {
        var lines = new List<string> { $"Guid: {asset.Guid}", $"Path: {asset.Path}" };
        PrintMembers(asset, "", lines, 0);
        return lines;
    }

    private static void PrintMembers(object target, string indent, List<string> lines, int depth)
    {
        foreach (var member in AssetMember.Of(target.GetType()))
        {
            PrintValue(member.Name, member.GetValue(target), indent, lines, depth);
        }
    }

    private static void PrintValue(string name, object? value, string indent, List<string> lines, int depth)
    {
        switch (value)
        {
            case null:
                lines.Add($"{indent}{name}: null");
                return;
            case string text:
                lines.Add($"{indent}{name}: \"{text}\"");
                return;
            case IAssetRef reference:
                lines.Add($"{indent}{name}: {reference.Id}");
                return;
            case AssetObject asset:
                lines.Add($"{indent}{name}: {asset.Guid}");
                return;
            // A bool is primitive but not IFormattable, so it falls through to the case below.
            case IFormattable formattable when value.GetType().IsPrimitive || value.GetType().IsEnum:
                lines.Add($"{indent}{name}: {formattable.ToString(null, CultureInfo.InvariantCulture)}");
                return;
            case bool or Fixed or FixedVector2 or FixedVector3 or FixedQuaternion:
                lines.Add($"{indent}{name}: {value}");
                return;
            case IList items when depth < MaxDepth:
                lines.Add($"{indent}{name}: [{items.Count}]");
                for (var i = 0; i < items.Count; i++)
                {
                    PrintValue($"[{i}]", items[i], indent + "  ", lines, depth + 1);
                }
                return;
            default:
                if (depth >= MaxDepth || AssetMember.Of(value.GetType()).Length == 0)
                {
                    lines.Add($"{indent}{name}: {value}");
                    return;
                }
                lines.Add($"{indent}{name}: {value.GetType().Name}");
                PrintMembers(value, indent + "  ", lines, depth + 1);
                return;
        }
    }
}
