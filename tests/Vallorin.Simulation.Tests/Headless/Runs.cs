using System.Globalization;
using System.Text.RegularExpressions;
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Headless;

namespace Vallorin.Simulation.Tests.Headless;

/// <summary>Headless runs as a test needs them: the printed lines, the rollback summary, the shipped and steered matches.</summary>
public static partial class Runs
{
    /// <summary>A shipped match file, or "steered": the two computer teams of ai-vs-ai.json with the watcher's input changing all along.</summary>
    public static MatchScript Script(string match)
    {
        if (match != "steered")
        {
            return MatchScriptReader.ReadFile(Path.Combine(TestContent.Matches, match));
        }
        var script = MatchScriptReader.ReadFile(Path.Combine(TestContent.Matches, "ai-vs-ai.json"));
        var steering = new List<ScriptedAction>();
        for (var tick = 10; tick < script.Ticks; tick += 37)
        {
            var input = default(Input);
            input.RunDirection = new FixedVector2(tick / 37 % 2 == 0 ? -Fixed.One : Fixed.One, Fixed.Zero);
            input.SlotIndex = (byte)(tick / 37 % 3);
            steering.Add(new ScriptedInput(tick, 0, 20, input));
        }
        return script with { Actions = [.. script.Actions, .. steering] };
    }

    public static Report Run(MatchScript script, ReportOptions options)
    {
        var output = new StringWriter();
        var diagnostics = new StringWriter();
        MatchReporter.Run(script, options, output, diagnostics);
        return new Report(Lines(output), diagnostics.ToString());
    }

    public static string[] Lines(StringWriter writer) => writer.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);

    /// <summary>A number of the rollback summary line, e.g. "rollbacks".</summary>
    public static int Summary(string diagnostics, string name)
    {
        var match = SummaryField().Match(diagnostics[diagnostics.IndexOf("rollback jitter=", StringComparison.Ordinal)..]);
        for (; match.Success; match = match.NextMatch())
        {
            if (match.Groups[1].Value == name)
            {
                return int.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture);
            }
        }
        throw new InvalidOperationException($"no '{name}' in the summary: {diagnostics}");
    }

    public sealed record Report(string[] Lines, string Diagnostics);

    [GeneratedRegex(@"([a-z-]+)=(\d+)")]
    private static partial Regex SummaryField();
}
