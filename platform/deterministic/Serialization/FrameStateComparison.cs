/*
 * Parses two frame state dumps from text into nested dictionaries and walks them side by side,
 * returning at the first mismatch. Parse turns each dump into a Dump, Union merges the keys of
 * both sides so that something missing from either is seen, and EntityOrder fixes the order in
 * which entities are visited. Entities are compared before globals and globals before checksums,
 * so a later section is reported only when the earlier ones match. The ticks in the headers are
 * not compared. TickOf parses the whole dump too, so a malformed body throws there as well.
 */
using System.Globalization;

namespace Vallorin.Deterministic;

/// <summary>
/// Where two state dumps (<see cref="FrameBase.DumpState"/>) first part: an entity that only one holds, a component
/// that only one entity holds, or a field whose values differ; else the globals' first differing line; else the
/// first checksum tick they disagree on. <see cref="Entity"/>, <see cref="Component"/> and <see cref="Field"/> are
/// null where the difference is above them.
/// </summary>
public sealed record FrameStateDifference(string? Entity, string? Component, string? Field, string? ValueA, string? ValueB, string Description)
{
    /// <summary>
    /// Replaces the text a record would generate from its properties with the one-line description.
    /// </summary>
    public override string ToString() => Description;
}

/// <summary>Reads two state dumps and names the first place they differ.</summary>
public static class FrameStateComparison
{
    /// <summary>The first difference, or null when the dumps hold the same state (their ticks may still differ: see <see cref="TickOf"/>).</summary>
    public static FrameStateDifference? Compare(string dumpA, string dumpB)
    {
        // Both dumps are parsed in full first, so a malformed one throws FormatException before
        // anything is compared.
        var a = Parse(dumpA, "A");
        var b = Parse(dumpB, "B");
        foreach (var entity in Union(a.Entities.Keys, b.Entities.Keys, EntityOrder))
        {
            if (!a.Entities.TryGetValue(entity, out var inA) || !b.Entities.TryGetValue(entity, out var inB))
            {
                // The entity came from the union of both key sets, so if A lacks it, B must hold
                // it.
                var side = a.Entities.ContainsKey(entity) ? "A" : "B";
                return new(entity, null, null, null, null, $"{entity} exists only in {side}");
            }
            // Without a sort order, A's components come first: one that only B has is reported
            // only after all of A's have matched.
            foreach (var component in Union(inA.Keys, inB.Keys, null))
            {
                if (!inA.TryGetValue(component, out var fieldsA) || !inB.TryGetValue(component, out var fieldsB))
                {
                    var side = inA.ContainsKey(component) ? "A" : "B";
                    return new(entity, component, null, null, null, $"{entity} has {component} only in {side}");
                }
                foreach (var field in Union(fieldsA.Keys, fieldsB.Keys, null))
                {
                    // Parsing never stores a null value, so null here means that this side lacks
                    // the field, and it differs from any value, even an empty one.
                    var valueA = fieldsA.GetValueOrDefault(field);
                    var valueB = fieldsB.GetValueOrDefault(field);
                    if (valueA != valueB)
                    {
                        return new(entity, component, field, valueA, valueB, $"{entity} {component} {field}: A {valueA ?? "(none)"}, B {valueB ?? "(none)"}");
                    }
                }
            }
        }
        // Runs to the longer list; past the end of the shorter one its value is null, so an extra
        // line counts as a difference.
        for (var line = 0; line < Math.Max(a.Globals.Count, b.Globals.Count); line++)
        {
            var valueA = line < a.Globals.Count ? a.Globals[line] : null;
            var valueB = line < b.Globals.Count ? b.Globals[line] : null;
            if (valueA != valueB)
            {
                return new(null, null, null, valueA, valueB, $"the globals differ: A {valueA ?? "(none)"}, B {valueB ?? "(none)"}");
            }
        }
        foreach (var (tick, checksum) in a.Checksums)
        {
            // Only ticks present in both dumps can disagree; histories that cover different ranges
            // are no difference in themselves.
            if (b.Checksums.TryGetValue(tick, out var other) && other != checksum)
            {
                return new(null, null, null, checksum, other, FormattableString.Invariant($"the checksums of tick {tick} differ: A {checksum}, B {other}"));
            }
        }
        return null;
    }

    /// <summary>The tick a dump names in its first line.</summary>
    public static int TickOf(string dump) => Parse(dump, "the dump").Tick;

    private sealed class Dump
    {
        public int Tick;
        /// <summary>
        /// Entity line, then component name, then field path, to the value's text.
        /// </summary>
        public readonly Dictionary<string, Dictionary<string, Dictionary<string, string>>> Entities = new(StringComparer.Ordinal);
        public readonly List<string> Globals = [];
        public readonly Dictionary<int, string> Checksums = [];
    }

    private static Dump Parse(string text, string name)
    {
        var dump = new Dump();
        var lines = text.Split('\n');
        // For "#### FRAME STATE 120 ####" the slice after the header is "120 ####", and trimming
        // spaces, hashes and a carriage return leaves 120.
        if (lines.Length == 0 || !lines[0].StartsWith(FrameBase.StateDumpHeader + " ", StringComparison.Ordinal)
            || !int.TryParse(lines[0].AsSpan(FrameBase.StateDumpHeader.Length + 1).TrimEnd(" #\r"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out dump.Tick))
        {
            throw new FormatException($"{name} is no frame state dump: its first line is not \"{FrameBase.StateDumpHeader} TICK ####\"");
        }
        var section = "";
        Dictionary<string, Dictionary<string, string>>? entity = null;
        Dictionary<string, string>? component = null;
        for (var number = 1; number < lines.Length; number++)
        {
            var line = lines[number].TrimEnd('\r');
            if (line.Length == 0)
            {
                continue;
            }
            // FrameDumpWriter indents two spaces per scope, so four leading spaces give depth 2.
            var depth = (line.Length - line.TrimStart(' ').Length) / 2;
            var content = line.TrimStart(' ');
            if (depth == 0 && content.StartsWith("# ", StringComparison.Ordinal))
            {
                section = content[2..];
                continue;
            }
            FormatException Bad(string why) => new($"{name}, line {number + 1}: {why}");
            switch (section, depth)
            {
                case ("GLOBALS", >= 1):
                    // Strips one indent level only; deeper indentation stays in the text and takes
                    // part in the comparison.
                    dump.Globals.Add(line[2..]);
                    break;
                case ("ENTITIES", 0):
                    entity = [];
                    // Otherwise a field line directly under the new entity would land in the
                    // previous entity's component instead of being refused below.
                    component = null;
                    if (!dump.Entities.TryAdd(content, entity))
                    {
                        throw Bad($"{content} is listed twice");
                    }
                    break;
                case ("ENTITIES", 1) when entity is not null:
                    component = [];
                    if (!entity.TryAdd(content, component))
                    {
                        throw Bad($"{content} is listed twice on one entity");
                    }
                    break;
                case ("ENTITIES", 2) when component is not null:
                    // Splits at the first " = ": "Position.X.RawValue = 12" gives that path and
                    // "12", and a later " = " stays in the value.
                    var equals = content.IndexOf(" = ", StringComparison.Ordinal);
                    if (equals <= 0)
                    {
                        throw Bad("a field line is \"PATH = VALUE\"");
                    }
                    component[content[..equals]] = content[(equals + 3)..];
                    break;
                case ("CHECKSUMS", 1):
                    var space = content.IndexOf(' ', StringComparison.Ordinal);
                    if (space <= 0 || !int.TryParse(content.AsSpan(0, space), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var tick))
                    {
                        throw Bad("a checksum line is \"TICK CHECKSUM\"");
                    }
                    // A tick listed again replaces its earlier checksum.
                    dump.Checksums[tick] = content[(space + 1)..];
                    break;
                // Reached by lines before any section, in an unknown section, or at a depth their
                // section does not take.
                default:
                    throw Bad($"unexpected line in {(section.Length == 0 ? "no section" : "section " + section)}");
            }
        }
        return dump;
    }

    /// <summary>The keys of A in their order, then those only B has; entities sorted by index, then version.</summary>
    private static IEnumerable<string> Union(IEnumerable<string> a, IEnumerable<string> b, Comparison<string>? order)
    {
        var all = a.Concat(b).Distinct(StringComparer.Ordinal).ToList();
        if (order is not null)
        {
            // List.Sort is not stable, but EntityOrder never returns 0 for two distinct strings,
            // so the result does not depend on input order.
            all.Sort(order);
        }
        return all;
    }

    private static int EntityOrder(string x, string y)
    {
        // Compares index and version as numbers, so index 9 sorts before 10. Text that is not
        // three colon-separated parts with two integers at the end sorts behind the lower indices.
        static (int, int) Key(string entity)
        {
            var parts = entity.Split(':');
            return parts.Length == 3 && int.TryParse(parts[1], CultureInfo.InvariantCulture, out var index) && int.TryParse(parts[2], CultureInfo.InvariantCulture, out var version)
                ? (index, version)
                : (int.MaxValue, 0);
        }
        var order = Key(x).CompareTo(Key(y));
        return order != 0 ? order : string.CompareOrdinal(x, y);
    }
}
