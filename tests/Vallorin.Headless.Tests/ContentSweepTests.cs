/*
 * Breaks shipped JSON content one value at a time and checks that the loader either copes or
 * refuses with a field name. The sweep reads the files once, lists three variants per value, picks
 * a sample and runs each through Try, which rebuilds the whole pack with one file altered and
 * plays a match on it. Two theories pin down particular refusals through the same Replace step.
 * Paths are the link between the halves: Values writes them, and Steps and Set must be able to
 * read them back to the same node.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vallorin.Deterministic;
using Vallorin.Headless;
using Vallorin.Simulation;
using Vallorin.Simulation.Tests.Headless;

namespace Vallorin.Headless.Tests;

/// <summary>
/// Every value of every shipped content file set to null, to zero and emptied, one at a time: the pack either loads
/// and plays a match for 1,500 ticks, or is refused naming a file and field. Anything else is a fault.
/// The default pass takes an evenly spread, fixed sample of the variants; VALLORIN_CONTENT_SWEEP=all runs every
/// one, and VALLORIN_CONTENT_SWEEP=N a sample of N.
/// </summary>
public sealed class ContentSweepTests
{
    private const int Ticks = 1500;
    /// <summary>
    /// Also used when the variable is unset, is not a number, or is zero or less.
    /// </summary>
    private const int DefaultSample = 200;

    // Matches that between them play the shipped roster, its spells and a level; each variant plays one of them.
    private static readonly string[] Matches = ["full-roster.json", "level-scripted.json", "spells-area.json", "abilities-castle-archers.json"];

    [Fact]
    public void EveryBrokenValueLoadsAndPlaysOrIsRefusedNamingItsField()
    {
        var files = ShippedFiles();
        var variants = Variants(files);
        var chosen = Sample(variants, Environment.GetEnvironmentVariable("VALLORIN_CONTENT_SWEEP"));
        // Filled from several threads at once, so it has to be a concurrent collection.
        var faults = new ConcurrentBag<string>();

        Parallel.ForEach(chosen.Select((v, i) => (Variant: v, Index: i)), new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, item =>
        {
            // Matches are dealt out in turn by position in the sample, so the same setting pairs
            // the same variant with the same match on each run.
            if (Try(files, item.Variant, Matches[item.Index % Matches.Length]) is { } fault)
            {
                faults.Add($"{item.Variant}: {fault}");
            }
        });

        // Threads add faults in no fixed order; sorting keeps the message comparable between runs.
        Assert.True(faults.IsEmpty, string.Join(Environment.NewLine, faults.Order(StringComparer.Ordinal)));
    }

    [Theory]
    [InlineData("levels/first-stand", "Events[0].Triggers", "[]", "Events[0].Triggers")]
    [InlineData("levels/first-stand", "Events[0].Actions[3].SpawnUnits.Units[0].Number", "1000000", "Events[0].Actions[3].SpawnUnits.Units")]
    [InlineData("levels/first-stand", "Events[0].Actions[3].SpawnUnits.Units[0].Number", "-1", "Events[0].Actions[3].SpawnUnits.Units[0].Number")]
    public void ALevelThatCannotRunIsRefusedNamingItsField(string asset, string path, string replacement, string field)
    {
        var files = ShippedFiles();
        // An asset that is not found gives -1, which matches no file: the pack is then built
        // unaltered, and the test fails unless that is refused as well.
        var index = files.FindIndex(f => f.AssetPath == asset);
        var variant = new Variant(index, path, replacement);

        // Throws accepts this exact exception type only, so a refusal while loading, an
        // AssetLoadException, would not do here.
        var refused = Assert.Throws<AssetValidationException>(() => ContentPack.Build(files.Select((f, i) => (f.FilePath, f.AssetPath, i == index ? Replace(f.Json, variant) : f.Json))));

        Assert.Contains(refused.Problems, p => p.FilePath == asset + ".json" && p.Field == field);
    }

    // A reference its user cannot do without: empty, or naming a template that lacks what the user reads of it.
    [Theory]
    [InlineData("templates/archer", "Prototypes.RangedAttack.projectile", "\"7000606\"", "Prototypes.RangedAttack.projectile")]
    [InlineData("templates/archer", "Prototypes.RangedAttack.projectile", "\"0\"", "Prototypes.RangedAttack.projectile")]
    [InlineData("config/simulation-config", "CastleArcherPrototype", "\"0\"", "CastleArcherPrototype")]
    [InlineData("config/simulation-config", "CastleArcherPrototype", "\"7000606\"", "CastleArcherPrototype")]
    public void AReferenceItsUserCannotUseIsRefusedNamingItsField(string asset, string path, string replacement, string field)
    {
        var files = ShippedFiles();
        var index = files.FindIndex(f => f.AssetPath == asset);
        var variant = new Variant(index, path, replacement);

        var refused = Record.Exception(() => ContentPack.Build(files.Select((f, i) => (f.FilePath, f.AssetPath, i == index ? Replace(f.Json, variant) : f.Json))));

        // A bad reference may be caught while loading, which names one field, or in validation,
        // which can list several. Both are brought to one list of file and field; no exception, or
        // one of another type, fails the test.
        var named = refused switch
        {
            AssetLoadException e => [(e.FilePath, e.Field)],
            AssetValidationException e => e.Problems.Select(p => (p.FilePath, p.Field)).ToList(),
            _ => throw new Xunit.Sdk.XunitException($"not refused naming a field: {refused}"),
        };
        // The file may be named by asset path plus extension or by its path on disk.
        Assert.Contains(named, n => (n.FilePath == asset + ".json" || n.FilePath == files[index].FilePath) && n.Field == field);
    }

    /// <summary>One variant of one file's value: the file, the value's JSON path and what replaced it.</summary>
    public sealed record Variant(int File, string Path, string Replacement)
    {
        public override string ToString() => $"{Path} = {Replacement}";
    }

    /// <summary>
    /// Returns null when the variant plays to the end or is refused with a field name, and
    /// otherwise a one-line description of the fault. Exceptions do not leave it, so one bad
    /// variant cannot stop the parallel loop.
    /// </summary>
    private static string? Try(IReadOnlyList<ContentFile> files, Variant variant, string match)
    {
        // Evaluated lazily: Replace runs when Build enumerates the pack, inside the try block, so
        // a failure to apply the variant is reported as a fault too.
        var pack = files.Select((f, i) => (f.FilePath, f.AssetPath, i == variant.File ? Replace(f.Json, variant) : f.Json));
        var where = $"{files[variant.File].AssetPath} {variant} in {match}";
        try
        {
            var catalog = ContentPack.Build(pack);
            var file = System.IO.Path.Combine(TestContent.Matches, match);
            var script = MatchScriptReader.Read(File.ReadAllText(file), file, catalog, TestContent.Root);
            // Only whether the run completes matters, so the report is thrown away.
            MatchReporter.Run(script, new ReportOptions(Ticks, 0, AllEvents: false), TextWriter.Null);
            return null;
        }
        catch (AssetLoadException e) when (e.Field is not null)
        {
            return null;
        }
        catch (AssetValidationException e) when (e.Problems.All(p => p.Field is not null))
        {
            return null;
        }
        catch (MatchFileException e) when (e.Field is not null)
        {
            return null;
        }
#pragma warning disable CA1031 // Every other outcome is the fault this test looks for.
        catch (Exception e)
#pragma warning restore CA1031
        {
            // Just the first line of the message and the top stack frame, to keep each fault on
            // one line.
            return $"{where}: {e.GetType().Name}: {e.Message.Split('\n')[0]} at {e.StackTrace?.Split('\n').FirstOrDefault()?.Trim()}";
        }
    }

    private sealed record ContentFile(string FilePath, string AssetPath, string Json);

    /// <summary>
    /// Reads each content folder in the order of ContentPack.Folders and sorts its files by ordinal
    /// path. Variants refer to files by index and the sample goes by position, so the order must
    /// not depend on the file system. An asset path is relative to its folder, with forward slashes
    /// and no extension.
    /// </summary>
    private static List<ContentFile> ShippedFiles()
    {
        var files = new List<ContentFile>();
        foreach (var folder in ContentPack.Folders)
        {
            var root = System.IO.Path.Combine(TestContent.Root, folder);
            files.AddRange(Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories)
                .Select(f => (File: f, Relative: System.IO.Path.GetRelativePath(root, f).Replace('\\', '/')))
                .OrderBy(f => f.Relative, StringComparer.Ordinal)
                .Select(f => new ContentFile(f.File, f.Relative[..^".json".Length], File.ReadAllText(f.File))));
        }
        return files;
    }

    private static List<Variant> Variants(List<ContentFile> files)
    {
        var variants = new List<Variant>();
        for (var i = 0; i < files.Count; i++)
        {
            // Content files may hold comments and trailing commas, which the parser rejects by
            // default; Replace has to use the same options.
            var root = JsonNode.Parse(files[i].Json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
            foreach (var (path, node) in Values(root, ""))
            {
                // Numbers, strings, booleans and nulls all become the empty string.
                var emptied = node switch
                {
                    JsonObject => "{}",
                    JsonArray => "[]",
                    _ => "\"\"",
                };
                variants.AddRange([new Variant(i, path, "null"), new Variant(i, path, "0"), new Variant(i, path, emptied)]);
            }
        }
        return variants;
    }

    /// <summary>
    /// Walks depth first and yields a container before its contents. {"A":[{"B":1}]} gives A, A[0]
    /// and A[0].B. The root itself is not yielded, having no path, and null values are yielded but
    /// not entered.
    /// </summary>
    private static IEnumerable<(string Path, JsonNode? Node)> Values(JsonNode node, string path)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (name, child) in o)
                {
                    var at = path.Length == 0 ? name : $"{path}.{name}";
                    yield return (at, child);
                    if (child is not null)
                    {
                        foreach (var inner in Values(child, at))
                        {
                            yield return inner;
                        }
                    }
                }
                break;
            case JsonArray a:
                for (var i = 0; i < a.Count; i++)
                {
                    var at = $"{path}[{i}]";
                    yield return (at, a[i]);
                    if (a[i] is { } child)
                    {
                        foreach (var inner in Values(child, at))
                        {
                            yield return inner;
                        }
                    }
                }
                break;
        }
    }

    /// <summary>Every one, or an evenly spaced sample that is the same on every run.</summary>
    private static List<Variant> Sample(List<Variant> variants, string? setting)
    {
        if (setting == "all")
        {
            return variants;
        }
        var count = int.TryParse(setting, out var asked) && asked > 0 ? asked : DefaultSample;
        // At least 1, because asking for more variants than exist would otherwise divide to 0 and
        // keep picking from the first three. With 3,000 variants and 200 asked for, the stride is
        // 15.
        var stride = Math.Max(1, variants.Count / count);
        // An odd offset per stride, so the null, zero and emptied variants all come up rather than one of them.
        return [.. Enumerable.Range(0, Math.Min(count, variants.Count)).Select(i => variants[Math.Min(variants.Count - 1, i * stride + i % 3)])];
    }

    /// <summary>
    /// Parses the text anew on each call, so the change stays in this variant and threads share
    /// only immutable strings.
    /// </summary>
    private static string Replace(string json, Variant variant)
    {
        var root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        // The text null parses to a null reference, which Set then stores as a JSON null.
        var replacement = JsonNode.Parse(variant.Replacement);
        Set(root, variant.Path, replacement);
        return root.ToJsonString();
    }

    /// <summary>
    /// Walks to the parent of the target and assigns there, as a node can only be replaced through
    /// its container. The steps before the last must exist.
    /// </summary>
    private static void Set(JsonNode root, string path, JsonNode? value)
    {
        var node = root;
        var steps = Steps(path).ToList();
        for (var i = 0; i < steps.Count - 1; i++)
        {
            node = steps[i] is int index ? node[index]! : node[(string)steps[i]]!;
        }
        if (steps[^1] is int last)
        {
            node.AsArray()[last] = value;
        }
        else
        {
            // Adds the property if the object lacks it, whereas the array case above needs an
            // existing index.
            node.AsObject()[(string)steps[^1]] = value;
        }
    }

    /// <summary>
    /// Turns a path into property names (string) and array indexes (int), in order:
    /// Events[0].Actions[3] gives "Events", 0, "Actions", 3.
    /// </summary>
    private static IEnumerable<object> Steps(string path)
    {
        foreach (var part in path.Split('.'))
        {
            var bracket = part.IndexOf('[', StringComparison.Ordinal);
            // A bracket at position 0 means the part has no name, as in [0].Name for a file whose
            // root is an array.
            if (bracket != 0)
            {
                yield return bracket < 0 ? part : part[..bracket];
            }
            // Loops for nested arrays such as [0][1]; without a bracket it starts at -1 and does
            // not run.
            for (var at = bracket; at >= 0; at = part.IndexOf('[', at + 1))
            {
                yield return int.Parse(part[(at + 1)..part.IndexOf(']', at)], System.Globalization.CultureInfo.InvariantCulture);
            }
        }
    }
}
