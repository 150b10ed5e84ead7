using Vallorin.Deterministic;
using Vallorin.Headless;
using Vallorin.Simulation;
using Vallorin.Tests.Shared;

namespace Vallorin.Client.Tests.Replay;

/// <summary>The shipped content, and the recordings of its matches played once on the headless runner.</summary>
internal static class ReplayFixture
{
    private static readonly Lazy<AssetCatalog> Pack = new(() => ContentPack.Build(Repository.Content));
    private static readonly Lazy<ReplayRecord> Resign = new(() => Record("resign"));

    public static AssetCatalog Catalog => Pack.Value;

    /// <summary>One side resigns on tick 1500 and the match is over.</summary>
    public static ReplayRecord ResignReplay => Resign.Value;

    public static MatchScript Script(string match)
        => MatchScriptReader.Read(File.ReadAllText(Path.Combine(Repository.Content, "matches", match + ".json")), match + ".json", Catalog, Repository.Content);

    /// <summary>The verified frame's checksum after <paramref name="ticks"/> ticks of <paramref name="record"/>, played on the headless runner.</summary>
    public static ulong ChecksumAt(ReplayRecord record, int ticks)
    {
        using var match = new HeadlessMatch(HeadlessReplay.Script(record, Catalog, Repository.Content), new HeadlessOptions { Replay = record });
        while (match.Tick < ticks)
        {
            match.Step();
        }
        return match.Frame.CalculateChecksum();
    }

    private static ReplayRecord Record(string match)
    {
        var script = Script(match);
        using var output = new StringWriter();
        using var reporter = MatchReporter.Begin(script, new ReportOptions(script.Ticks, 0, false) { Match = new HeadlessOptions { RecordsReplay = true } }, output);
        while (!reporter.IsDone)
        {
            reporter.Step();
        }
        return reporter.Match.RecordedReplay();
    }
}
