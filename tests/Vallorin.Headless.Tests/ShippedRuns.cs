using System.Collections.Concurrent;
using Vallorin.Deterministic;
using Vallorin.Simulation.Tests.Headless;

namespace Vallorin.Headless.Tests;

/// <summary>
/// Each shipped match run once in this process, as <c>vallorin sim MATCH --checksum-every 60</c> runs it: the
/// golden files hold this output, and the tests of what a match prints read the same run.
/// </summary>
public static class ShippedRuns
{
    private static readonly ConcurrentDictionary<string, Lazy<Run>> Played = new();

    /// <summary>The names of the match files in content/matches, without ".json".</summary>
    public static IEnumerable<string> Names
        => Directory.EnumerateFiles(TestContent.Matches, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal);

    public static Run Of(string name) => Played.GetOrAdd(name, n => new Lazy<Run>(() => Play(n))).Value;

    private static Run Play(string name)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = HeadlessCli.Run([Path.Combine(TestContent.Matches, name + ".json"), "--checksum-every", "60"], output, error);
        return new Run(code, output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries), error.ToString());
    }

    public sealed record Run(int Code, string[] Lines, string Error);
}
