/*
 * Saves matches as replay folders, plays them back through the runner and expects the same lines
 * as the live run. The damage tests first save a good replay, then spoil its one file in place, so
 * what is refused is the damage and not the way it was saved. Others build a record by hand to
 * name an unknown asset, or pass options that do not go with a replay. Everything is written below
 * one temp folder, which Dispose removes with its contents.
 */
using Vallorin.Deterministic;
using Vallorin.Headless;
using Vallorin.Simulation;
using Vallorin.Simulation.Tests.Headless;

namespace Vallorin.Headless.Tests;

public sealed class ReplayRunTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("vallorin-sim-replay-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("resign", new[] { "--checksum-every", "60" })]
    [InlineData("resign", new[] { "--checksum-every", "60", "--events" })]
    [InlineData("player-control", new[] { "--checksum-every", "30" })]
    [InlineData("join-timeout", new[] { "--checksum-every", "60" })]
    public void AReplayFolderPlaysBackPrintingWhatTheRunPrinted(string match, string[] options)
    {
        // This folder does not exist yet: the run creates it while saving.
        var saved = Path.Combine(_folder, match);

        var live = Sim([Path.Combine(TestContent.Matches, match + ".json"), .. options, "--save-replay", saved]);
        // The reporting options are given again, since what is printed is chosen at playback. A
        // replay saved without checksums can still print them, as the jittered test below relies
        // on.
        var replay = Sim(["--replay", saved, .. options]);

        // Exit code and error text are compared together, so a failure shows the message and not
        // just a number.
        Assert.Equal((0, ""), (live.Code, live.Error));
        Assert.Equal((0, ""), (replay.Code, replay.Error));
        // Without this, two runs that both left out their checksums would compare as equal and
        // prove little.
        Assert.Contains(live.Lines, l => l.StartsWith("checksum", StringComparison.Ordinal));
        Assert.Equal(live.Lines, replay.Lines);
        Assert.Equal([ReplayFile.FileName], Directory.GetFiles(saved).Select(Path.GetFileName));
    }

    [Fact]
    public void TheReplayOfAJitteredRunPrintsWhatTheStraightRunPrints()
    {
        var saved = Path.Combine(_folder, "jittered");

        // What this run prints is ignored; its saved inputs matter. If rollbacks leaked into the
        // record, the playback would part from the straight run.
        Sim([Path.Combine(TestContent.Matches, "resign.json"), "--rollback-jitter", "8", "--save-replay", saved]);
        var replay = Sim(["--replay", saved, "--checksum-every", "60"]);

        Assert.Equal(ShippedRuns.Of("resign").Lines, replay.Lines);
    }

    [Fact]
    public void TicksCutAReplayShortAsTheyCutARun()
    {
        var saved = Path.Combine(_folder, "resign");
        Sim([Path.Combine(TestContent.Matches, "resign.json"), "--save-replay", saved]);

        var replay = Sim(["--replay", saved, "--ticks", "400", "--checksum-every", "60"]);

        // The live run is cut at the same tick with the same checksum interval, so the closing
        // line must agree as well as the course.
        Assert.Equal(Sim([Path.Combine(TestContent.Matches, "resign.json"), "--ticks", "400", "--checksum-every", "60"]).Lines, replay.Lines);
    }

    /// <summary>
    /// Each entry turns the bytes of a good replay into bad ones. The corrupted case changes the
    /// middle byte alone: XOR with a value other than zero always alters it. The two size cases sit
    /// just past the limits, one on the packed size and one on the unpacked size, where the file
    /// itself may be small. Plain JSON is the right content without its compression.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "truncated", file => file[..(file.Length * 2 / 3)] },
        { "corrupted", file => [.. file.Select((b, i) => i == file.Length / 2 ? (byte)(b ^ 0x5A) : b)] },
        { "oversized", _ => new byte[ReplayFile.MaxCompressedBytes + 10] },
        { "unpacks too large", _ => ReplayFile.Compress(new byte[ReplayFile.MaxJsonBytes + 1]) },
        { "plain JSON", file => ReplayFile.Decompress(file) },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedReplayIsUnableToLoadWithExitTwo(string damage, Func<byte[], byte[]> damaged)
    {
        var saved = Path.Combine(_folder, "resign");
        Sim([Path.Combine(TestContent.Matches, "resign.json"), "--ticks", "200", "--save-replay", saved]);
        var path = ReplayFile.PathIn(saved);
        File.WriteAllBytes(path, damaged(File.ReadAllBytes(path)));

        var (code, lines, error) = Sim(["--replay", saved]);

        // Assert.True is used for its message, which names the damage and shows the error; the
        // function in the test data says nothing readable.
        Assert.True(code == HeadlessCli.ExitUsage, $"{damage}: exit {code}: {error}");
        Assert.StartsWith(HeadlessCli.UnableToLoadReplay + ": ", error);
        Assert.Empty(lines);
    }

    [Fact]
    public void AFolderWithoutItsFileSaysSo()
    {
        var (code, _, error) = Sim(["--replay", Path.Combine(_folder, "never")]);

        Assert.Equal(HeadlessCli.ExitUsage, code);
        Assert.StartsWith(HeadlessCli.ReplayFileMissing + ": ", error);
    }

    [Theory]
    [InlineData("SimulationConfig")]
    [InlineData("Map")]
    [InlineData("GameType")]
    public void ARecordNamingAnAssetThatIsNotLoadedIsRefusedBeforeItRuns(string field)
    {
        // All three assets start out as loaded ones and the switch replaces one, so the error can
        // name no other field.
        var config = new RuntimeConfig
        {
            SimulationConfig = TestContent.Asset<SimulationConfig>("config/simulation-config"),
            Map = TestContent.Asset<BattleMap>("maps/valley"),
            AssetRefGameTypeSpec = TestContent.Asset<GameTypeSpec>("gametypes/standard"),
        };
        var unknown = new AssetGuid(0x0123_4567_89AB_CDEF);
        switch (field)
        {
            case "SimulationConfig": config.SimulationConfig = new AssetRefSimulationConfig(unknown); break;
            case "Map": config.Map = new AssetRefBattleMap(unknown); break;
            // Covers GameType. The property has a longer name than the field in the message, so
            // the expected text uses the test's own field name and not the property's.
            default: config.AssetRefGameTypeSpec = new AssetRefGameTypeSpec(unknown); break;
        }
        // The record holds a configuration and nothing else, which is enough because the assets
        // must be checked before the match is played.
        var record = new ReplayRecord { RuntimeConfig = RuntimeConfig.ToByteArray(config) };
        ReplayFolders.SaveTo(_folder, ReplayFile.Write(record));

        var (code, _, error) = Sim(["--replay", _folder]);

        Assert.Equal(HeadlessCli.ExitUsage, code);
        Assert.Contains($"field 'RuntimeConfig.{field}': names the asset {unknown}, which is not loaded", error);
    }

    /// <summary>
    /// D, E and F are bare names that nothing here creates. The expected messages speak of the
    /// options, so a clash must be found before a missing folder is reported.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--replay", "D", "match.json" }, "not a match file")]
    [InlineData(new[] { "--replay", "D", "--rollback-jitter", "4" }, "--rollback-jitter does not apply")]
    [InlineData(new[] { "--replay", "D", "--from-snapshot", "F" }, "snapshots do not apply")]
    [InlineData(new[] { "--replay", "D", "--save-replay", "E" }, "do not go together")]
    [InlineData(new[] { "--replay" }, "--replay needs a folder")]
    [InlineData(new[] { "m.json", "--save-replay" }, "--save-replay needs a folder")]
    public void ReplayOptionsThatCannotApplyAreUsageErrors(string[] args, string problem)
    {
        var (code, _, error) = Sim(args);

        Assert.Equal(HeadlessCli.ExitUsage, code);
        Assert.Contains(problem, error);
    }

    [Fact]
    public void ASaveTargetThatIsAFileIsRefusedBeforeTheRun()
    {
        var file = Path.Combine(_folder, "taken");
        File.WriteAllText(file, "mine");

        var (code, lines, error) = Sim([Path.Combine(TestContent.Matches, "resign.json"), "--save-replay", file]);

        // The text must still be there: a refused save may not touch the file that occupies its
        // name.
        Assert.Equal((HeadlessCli.ExitUsage, "mine"), (code, File.ReadAllText(file)));
        Assert.Contains("is a file, not a folder", error);
        Assert.Empty(lines);
    }

    private static (int Code, string[] Lines, string Error) Sim(string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // A command line with --replay names no match file and so no content path, which is why
        // the content folder is handed over as the fourth argument.
        var code = HeadlessCli.Run(args, output, error, TestContent.Root);
        return (code, output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries), error.ToString());
    }
}
