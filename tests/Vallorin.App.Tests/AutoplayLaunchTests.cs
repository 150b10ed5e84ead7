/*
 * Checks the harness side of the client at three levels: parsing of launch options, whole headless
 * runs driven by a script file, and a match reported through the default match runner. The
 * headless runs go through GameWindow.RunHeadless and are judged by exit code and captured text
 * alone. The match tests step a HeadlessMatch by hand while a MatchRunnerReport writes to a
 * string, which is then compared with expected text. Tests that touch the process-wide runner
 * share one collection, so they must stay in it; the option tests only parse and can run in
 * parallel.
 */
using Vallorin.Autoplay;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.Audio;
using Vallorin.Engine.Backends;
using Vallorin.Engine.Headless;
using Vallorin.Headless;
using Vallorin.Tests.Shared;

namespace Vallorin.App.Tests;

/// <summary>The default match runner is process-wide: these tests run alone, after the parallel ones.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DefaultRunnerCollection
{
    /// <summary>
    /// A constant, because both collection attributes need a compile-time value and must agree on
    /// it.
    /// </summary>
    public const string Name = "default match runner";
}

public class AutoplayLaunchOptionTests
{
    [Fact]
    public void TheHarnessOptionsParse()
    {
        var options = LaunchOptions.Parse(["--headless", "--autoplay", "s.txt", "--events", "--checksum-every", "60", "--sound-log", "--profile", "p2"], out var error);

        Assert.Null(error);
        // Compares the options as a whole, so a flag that also changed some other compared value
        // would fail here too.
        Assert.Equal(new LaunchOptions("p2", null, 0, true) { AutoplayPath = "s.txt", Events = true, ChecksumEvery = 60, SoundLog = true }, options);
        Assert.True(options!.ReportsMatch);
    }

    /// <summary>
    /// In order: a missing path, an empty path, an interval of zero, an interval that is no number,
    /// then autoplay combined with a frame count and with a screenshot.
    /// </summary>
    [Theory]
    [InlineData("--autoplay")]
    [InlineData("--autoplay", "")]
    [InlineData("--checksum-every", "0")]
    [InlineData("--checksum-every", "x")]
    [InlineData("--autoplay", "s.txt", "--frames", "10")]
    [InlineData("--screenshot", "a.png", "--autoplay", "s.txt")]
    public void IncompleteOrClashingHarnessOptionsAreRefused(params string[] args)
    {
        Assert.Null(LaunchOptions.Parse(args, out var error));
        Assert.NotNull(error);
    }
}

[Collection(DefaultRunnerCollection.Name)]
public sealed class AutoplayLaunchTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each one gets its own folder and Dispose
    /// removes it with the script inside.
    /// </summary>
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("autoplay-app-");

    public void Dispose() => _folder.Delete(recursive: true);

    private string Script(string text)
    {
        // The name is fixed, so a second call within one test overwrites the first script.
        var path = Path.Combine(_folder.FullName, "script.txt");
        File.WriteAllText(path, text);
        return path;
    }

    private static (int Code, string Output, string Error) RunHeadless(LaunchOptions launch)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = GameWindow.RunHeadless(launch, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void TheHeadlessClientPlaysAScriptOnTheFirstMenuAndLogsItsSounds()
    {
        var script = Script("wait-scene MainMenu\naccept-notices\nwait-text Vallorin\nclick Quit\nwait-text \"Quit Vallorin?\"\nscreenshot menu.png\n");

        var (code, output, error) = RunHeadless(new LaunchOptions("autoplay-test", null, 0, true) { AutoplayPath = script, SoundLog = true });

        Assert.Equal(AutoplayRunner.ExitDone, code);
        // Trimming the entries also drops the carriage return that a platform newline would leave
        // behind.
        var all = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // The menu's music starts with the menu, on whichever frame its scene is up; the steps' own sounds keep their place.
        Assert.Contains("sound music/menu", all);
        // The boot's download lines come first, whenever the download ends.
        var lines = all.Where(l => !l.StartsWith("sound music/", StringComparison.Ordinal) && !l.StartsWith("boot: ", StringComparison.Ordinal));
        Assert.Equal(["line 1", "line 2", "line 3", "sound ui/click", "line 4", "line 5", "line 6", AutoplayRunner.DoneLine],
            lines.Select(l => l.StartsWith("autoplay", StringComparison.Ordinal) ? l.Split(' ')[2] + " " + l.Split(' ')[3].TrimEnd(':') : l));
        Assert.Contains("screenshot menu.png (skipped: the headless backend draws no pixels)", output, StringComparison.Ordinal);
        Assert.DoesNotContain("[Error]", error, StringComparison.Ordinal);
    }

    [Fact]
    public void AMalformedScriptIsRefusedBeforeAnythingRuns()
    {
        // The bad line is the third only if the leading remark is counted, so this also pins that
        // line numbers are those of the file.
        var script = Script("# fine so far\nwait-scene MainMenu\nwait soon\n");

        var (code, output, error) = RunHeadless(new LaunchOptions("autoplay-test", null, 0, true) { AutoplayPath = script, SoundLog = true });

        Assert.Equal(AutoplayRunner.ExitMalformed, code);
        Assert.Equal("", output);
        Assert.Contains($"autoplay script error: {script}: line 3: 'soon' is not a number of seconds", error, StringComparison.Ordinal);
    }

    [Fact]
    public void AWaitThatTimesOutFailsTheRun()
    {
        var script = Script("wait-scene MainMenu\nwait-scene GameUI 2\nwait 1\n");

        var (code, output, _) = RunHeadless(new LaunchOptions("autoplay-test", null, 0, true) { AutoplayPath = script });

        Assert.Equal(AutoplayRunner.ExitFailed, code);
        Assert.EndsWith($"{AutoplayRunner.FailedLine} line 2: wait-scene GameUI 2: timed out after 2 s: no scene 'GameUI' was loaded\n", output.ReplaceLineEndings("\n"), StringComparison.Ordinal);
    }

    /// <summary>
    /// The game's report of the match the default runner plays reads as "sim" prints the same match, events and
    /// checksums included; a script waits for that match's events.
    /// </summary>
    [Fact]
    public void TheMatchOfTheDefaultRunnerIsReportedAsSimReportsItAndItsEventsAreWaitedFor()
    {
        var path = Path.Combine(Repository.Content, "matches", "resign.json");
        var script = MatchScriptReader.ReadFile(path);
        var sim = new StringWriter();
        // The expected text: the same script run straight through, with a checksum interval of 60
        // and events on, matching the arguments given to the report below.
        MatchReporter.Run(script, new ReportOptions(script.Ticks, 60, true), sim);

        var clock = new ManualClock();
        var input = new InputInjector(new Engine.Headless.ScriptedInput());
        using var engine = new Engine.Engine(new EngineBackend(new HeadlessWindow(640, 360), new RecordingRenderer(), input, new SilentAudioBackend(), clock, clock));
        var game = new StringWriter();
        var autoplay = new StringWriter();
        // Disposal runs in reverse: the runner first, then the match, and the report last, so the
        // report outlives the match it describes.
        using (var report = new MatchRunnerReport(game, 60, allEvents: true))
        using (var match = new HeadlessMatch(script))
        using (var runner = new AutoplayRunner(engine, AutoplayScript.Parse("wait-event EventOnGameStart\nwait-event EventOnGameOver 100"), input, autoplay, drawsPixels: false))
        {
            Assert.Same(MatchRunner.Default, match.ViewRunner);
            // The frame cap turns a script that never finishes into a failed exit code check
            // instead of an endless loop.
            for (var frame = 0; frame < 100_000 && !runner.IsDone; frame++)
            {
                clock.Advance(1.0 / 60);
                engine.RunFrame();
                // Twenty ticks a frame: the match is over in a few seconds of the engine's clock.
                for (var i = 0; i < 20; i++) match.Step();
                // Updated after the ticks, so events raised in this frame have already happened
                // when the script looks for them. At 20 ticks a frame, tick 1500 falls in frame
                // 75, or 1.25 seconds of this clock.
                runner.Update();
            }
            Assert.Equal(AutoplayRunner.ExitDone, runner.ExitCode);
        }

        Assert.Equal(sim.ToString(), game.ToString());
        Assert.EndsWith("GAME OVER winner=Left tick=1500\n", game.ToString().ReplaceLineEndings("\n"), StringComparison.Ordinal);
        Assert.EndsWith(AutoplayRunner.DoneLine + "\n", autoplay.ToString().ReplaceLineEndings("\n"), StringComparison.Ordinal);
    }

    [Fact]
    public void AMatchThatEndsWithoutAResultIsReportedAsStopped()
    {
        var script = MatchScriptReader.ReadFile(Path.Combine(Repository.Content, "matches", "resign.json"));
        var game = new StringWriter();
        using (var report = new MatchRunnerReport(game, 0, allEvents: false))
        using (var match = new HeadlessMatch(script))
        {
            // Stops at 200 ticks, far short of tick 1500, where this script's match is won.
            for (var i = 0; i < 200; i++) match.Step();
        }

        // Read only after both objects are disposed, since the match ends there. The final newline
        // is trimmed so that the last element is the closing line and not an empty string.
        var lines = game.ToString().ReplaceLineEndings("\n").TrimEnd('\n').Split('\n');
        Assert.Equal("STOPPED tick=200", lines[^1]);
        Assert.Contains("tick=1 player joined player=0 side=Left", lines);
    }
}
