/*
 * Checks the headless runner from the outside, by its exit code, its printed lines and its error
 * text. The tests of shipped matches read finished runs from ShippedRuns and play nothing
 * themselves, while the others call HeadlessCli.Run, through Sim or directly, with string writers
 * in place of the console. Malformed match files are written to the temp folder with the real
 * content path filled in, and must be refused before a line is printed. Exact ticks and counts are
 * pinned here, so a change of the rules or of the shipped scripts can move them.
 */
using Vallorin.Deterministic;
using Vallorin.Headless;
using Vallorin.Simulation.Tests.Headless;

namespace Vallorin.Headless.Tests;

public sealed class HeadlessCliTests
{
    // These read the shipped runs the golden test checks (checksum lines among the rest), so each match is played once.
    [Theory]
    [InlineData("resign", "GAME OVER winner=Left tick=1500")]
    [InlineData("join-timeout", "FAILED TO START tick=601")]
    [InlineData("ai-vs-ai", "GAME OVER winner=Right tick=20546")]
    [InlineData("population-cap", "GAME OVER winner=Left tick=3000")]
    public void EachShippedMatchEndsAsItsScriptIntends(string match, string last)
    {
        var (code, lines, _) = ShippedRuns.Of(match);

        Assert.Equal(0, code);
        Assert.Equal(last, lines[^1]);
    }

    [Fact]
    public void TheResignMatchShowsTheCountdownTheStartTheSpawnsAndTheResignation()
    {
        var lines = ShippedRuns.Of("resign").Lines;

        // The number is whatever follows the last equals sign of a countdown line. Comparing the
        // whole sequence catches a missing, repeated or misplaced count as well as a wrong one.
        Assert.Equal(["5", "4", "3", "2", "1", "0"], lines.Where(l => l.Contains(" countdown ", StringComparison.Ordinal)).Select(l => l.Split('=')[^1]));
        Assert.Contains("tick=304 game started", lines);
        // The miners must appear on tick 304, the same tick as the start line, so a spawn one tick
        // late fails the count of four.
        Assert.Equal(4, lines.Count(l => l.StartsWith("tick=304 spawned", StringComparison.Ordinal) && l.Contains("card=cards/miner", StringComparison.Ordinal)));
        Assert.Contains(lines, l => l.Contains("spawned", StringComparison.Ordinal) && l.Contains("card=cards/swordsman", StringComparison.Ordinal));
        // The resignation carries the same tick as the GAME OVER line expected of this match
        // above: the game ends on the tick in which the side resigns.
        Assert.Contains("tick=1500 resigned side=Right team=0", lines);
    }

    [Fact]
    public void TheQueueStopsAtThePopulationCap()
    {
        var lines = ShippedRuns.Of("population-cap").Lines;

        // The bare word "population" in the line has no equals sign, so the one word that begins
        // with "population=" is the number. Single throws when a line has none or two of them,
        // which makes a changed line format fail here and not pass unnoticed.
        var left = lines.Where(l => l.Contains(" population side=Left", StringComparison.Ordinal))
            .Select(l => int.Parse(l.Split(' ').Single(w => w.StartsWith("population=", StringComparison.Ordinal))["population=".Length..]))
            .ToList();
        // The maximum checks both sides of the cap: 59 would mean the queue stopped early, 61 that
        // it went past.
        Assert.Equal(60, left.Max());
        // 35 swordsmen were paid for; two miners and 29 swordsmen fill the 60.
        Assert.Equal(29, lines.Count(l => l.Contains("card=cards/swordsman", StringComparison.Ordinal)));
    }

    [Fact]
    public void TwoRunsPrintTheSameChecksums()
    {
        var file = Path.Combine(TestContent.Matches, "resign.json");

        // Both runs go through the whole runner again, content loading included, and do not use
        // the shared ShippedRuns results, which would compare a run with itself.
        var first = Sim(file, "--checksum-every", "100").Lines.Where(l => l.StartsWith("checksum", StringComparison.Ordinal)).ToList();
        var second = Sim(file, "--checksum-every", "100").Lines.Where(l => l.StartsWith("checksum", StringComparison.Ordinal)).ToList();

        // The match ends at tick 1500, so a checksum each 100 ticks gives 1500 / 100 = 15 lines.
        // The count also keeps two empty lists from passing as equal.
        Assert.Equal(15, first.Count);
        Assert.Matches("^checksum tick=100 value=[0-9a-f]{16}$", first[0]);
        Assert.Equal(first, second);
    }

    [Fact]
    public void WithEventsEverySimulationEventIsALine()
    {
        var (_, lines, _) = Sim(Path.Combine(TestContent.Matches, "join-timeout.json"), "--events", "--ticks", "5");

        Assert.Contains("tick=1 EventSideSet PlayerRef=0 Side=Left", lines);
        Assert.Contains("tick=0 EventOnGameInit", lines);
        // Five ticks are too few for this match to end by itself, so the closing line reports the
        // stop and not a result.
        Assert.Equal("STOPPED tick=5", lines[^1]);
    }

    /// <summary>
    /// A null field marks text that fails as a whole, where no field can be named. The other cases
    /// expect the full path to the fault, with array places counted from zero, such as
    /// Script[0].Tick.
    /// </summary>
    [Theory]
    [InlineData("{ not json", null)]
    [InlineData("[]", null)]
    [InlineData("{ \"Content\": \"{CONTENT}\" }", "RuntimeConfig")]
    [InlineData("{ \"Content\": \"{CONTENT}\", \"RuntimeConfig\": { \"Map\": \"maps/nowhere\", \"SimulationConfig\": \"config/simulation-config\", \"GameType\": \"gametypes/standard\" } }", "RuntimeConfig.Map")]
    [InlineData("{ \"Content\": \"{CONTENT}\", \"RuntimeConfig\": { \"Map\": \"cards/miner\", \"SimulationConfig\": \"config/simulation-config\", \"GameType\": \"gametypes/standard\" } }", "RuntimeConfig.Map")]
    [InlineData("{ \"Tiks\": 5 }", "Tiks")]
    [InlineData(Valid + ", \"Script\": [ { \"Tick\": 0, \"Player\": 0, \"Command\": \"ReadyCommand\" } ] }", "Script[0].Tick")]
    [InlineData(Valid + ", \"Script\": [ { \"Tick\": 3, \"Player\": 4, \"Command\": \"ReadyCommand\" } ] }", "Script[0].Player")]
    [InlineData(Valid + ", \"Script\": [ { \"Tick\": 3, \"Player\": 0, \"Command\": \"Explode\" } ] }", "Script[0].Command")]
    [InlineData(Valid + ", \"Script\": [ { \"Tick\": 3, \"Player\": 0, \"Input\": { \"Buttons\": [ \"Jump\" ] } } ] }", "Script[0].Input.Buttons[0]")]
    [InlineData(Valid + ", \"Players\": [ { \"Join\": 1, \"Record\": { } } ] }", "Players[0].Record.BackendId")]
    public void AMalformedMatchFileIsRefusedWithTheFieldAtFault(string json, string? field)
    {
        var file = Path.Combine(Path.GetTempPath(), $"vallorin-match-{Guid.NewGuid():N}.json");
        // The path goes inside a JSON string, where a backslash starts an escape, so each one is
        // doubled: C:\a must be written as C:\\a.
        File.WriteAllText(file, json.Replace("{CONTENT}", TestContent.Root.Replace("\\", "\\\\", StringComparison.Ordinal), StringComparison.Ordinal));
        try
        {
            var (code, lines, error) = Sim(file);

            Assert.Equal(HeadlessCli.ExitUsage, code);
            Assert.Empty(lines);
            Assert.StartsWith("match file error: " + file, error);
            if (field is not null)
            {
                Assert.Contains($"field '{field}'", error);
            }
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// Each case is split at spaces and empty pieces are dropped, so "" stands for no arguments at
    /// all. The jitter is refused at 0 and at 1001, and a snapshot needs its tick before its file,
    /// so "file.snapshot 600" fails too.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("a.json b.json")]
    [InlineData("a.json --ticks zero")]
    [InlineData("a.json --ticks 0")]
    [InlineData("a.json --checksum-every")]
    [InlineData("a.json --fast")]
    [InlineData("a.json --rollback-jitter 0")]
    [InlineData("a.json --rollback-jitter")]
    [InlineData("a.json --rollback-jitter 1001")]
    [InlineData("a.json --rollback-jitter 600000000")]
    [InlineData("a.json --save-snapshot 600")]
    [InlineData("a.json --save-snapshot file.snapshot 600")]
    [InlineData("a.json --from-snapshot")]
    public void BadArgumentsPrintTheUsage(string words)
    {
        var output = new StringWriter();
        var error = new StringWriter();

        Assert.Equal(HeadlessCli.ExitUsage, HeadlessCli.Run(words.Split(' ', StringSplitOptions.RemoveEmptyEntries), output, error));
        Assert.Contains(HeadlessCli.Usage, error.ToString());
    }

    /// <summary>
    /// The closing brace is left off on purpose: each case appends its own fields and then closes
    /// the object.
    /// </summary>
    private const string Valid =
        "{ \"Content\": \"{CONTENT}\", \"RuntimeConfig\": { \"Map\": \"maps/valley\", \"SimulationConfig\": \"config/simulation-config\", \"GameType\": \"gametypes/standard\" }";

    /// <summary>
    /// Empty pieces are dropped, so the newline after the last line adds no entry and a silent run
    /// gives an empty array. The tests that expect no output, and those that read the last line,
    /// depend on that.
    /// </summary>
    private static (int Code, string[] Lines, string Error) Sim(string file, params string[] options)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = HeadlessCli.Run([file, .. options], output, error);
        return (code, output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries), error.ToString());
    }
}
