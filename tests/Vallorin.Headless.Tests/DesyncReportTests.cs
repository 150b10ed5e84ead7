/*
 * Checks the text dump of a frame's state from both ends: writing it through the command line or
 * directly from a match, and comparing two dumps to name the first difference. Sim and Diff call
 * the two command-line entry points in process and return exit code, output and errors, where Diff
 * gives 0 for equal dumps, 1 for a difference and 2 for input it cannot read. DumpAltered supplies
 * a dump with a known change, so the expected difference can be stated exactly. Dump files go to a
 * temporary folder that belongs to one test case.
 */
using Vallorin.Deterministic;
using Vallorin.Simulation;
using Vallorin.Simulation.Tests.Headless;

namespace Vallorin.Headless.Tests;

/// <summary>The frame state dump of --dump-at and its comparison, which names where two clients' frames part.</summary>
public sealed class DesyncReportTests : IDisposable
{
    /// <summary>
    /// Must stay below the 700 ticks the command-line runs are given, or no dump would be written.
    /// </summary>
    private const int Tick = 600;
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("vallorin-dumps-");

    /// <summary>
    /// xUnit creates an instance per test case and disposes it afterwards, so cases do not see each
    /// other's files.
    /// </summary>
    public void Dispose() => _folder.Delete(recursive: true);

    /// <summary>
    /// Hides System.IO.File within this class, which is why file access below is written with the
    /// full name.
    /// </summary>
    private string File(string name) => Path.Combine(_folder.FullName, name);

    private static (int Code, string Output, string Error) Run(Func<TextWriter, TextWriter, int> command)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = command(output, error);
        return (code, output.ToString(), error.ToString());
    }

    private static (int Code, string Output, string Error) Sim(params string[] args) =>
        Run((o, e) => HeadlessCli.Run([Path.Combine(TestContent.Matches, "ai-vs-ai.json"), .. args], o, e));

    private static (int Code, string Output, string Error) Diff(string a, string b) => Run((o, e) => DumpDiffCli.Run([a, b], o, e));

    /// <summary>ai-vs-ai.json stepped to <see cref="Tick"/>, its frame altered there by <paramref name="alter"/>, and dumped.</summary>
    private static unsafe string DumpAltered(Action<Frame> alter)
    {
        using var match = new HeadlessMatch(Runs.Script("ai-vs-ai.json"));
        string? dump = null;
        // The handler changes the frame and dumps it in the same call, so no simulation step comes
        // between the change and the dump.
        match.TickVerified += frame =>
        {
            if (frame.Number != Tick) return;
            alter(frame);
            dump = frame.DumpState();
        };
        // The condition becomes true once the handler has stored the dump.
        match.Play(() => dump is not null);
        return dump!;
    }

    [Fact]
    public void Dump_at_writes_the_state_of_that_tick_and_the_same_run_dumps_the_same_text_with_and_without_jitter()
    {
        var straight = Sim("--ticks", "700", "--checksum-every", "60", "--dump-at", $"{Tick}", "--dump-file", File("a.txt"));
        var jittered = Sim("--ticks", "700", "--checksum-every", "60", "--rollback-jitter", "8", "--dump-at", $"{Tick}", "--dump-file", File("b.txt"));
        // Compared as a pair, so a failure shows both exit codes.
        Assert.Equal((0, 0), (straight.Code, jittered.Code));
        // The dump prints nothing: the report is the one without it.
        Assert.Equal(Sim("--ticks", "700", "--checksum-every", "60").Output, straight.Output);

        var text = System.IO.File.ReadAllText(File("a.txt"));
        // The expected texts use bare \n, so the dump must not follow the platform's line ending.
        Assert.StartsWith($"{FrameBase.StateDumpHeader} {Tick} ####\n# GLOBALS\n", text, StringComparison.Ordinal);
        Assert.Contains("\n  Health\n    DoesNotAllowLifeSteal.", text, StringComparison.Ordinal);
        Assert.Contains("\n    Current.RawValue = ", text, StringComparison.Ordinal);
        // The checksum history of the run so far, the checksum lines' ticks among it.
        var checksumLine = straight.Output.Split('\n').First(l => l.StartsWith("checksum tick=60 ", StringComparison.Ordinal));
        // The last 16 characters of the report line are the checksum; the dump writes the same
        // digits in upper case.
        Assert.Contains($"\n# CHECKSUMS\n  60 {checksumLine[^16..].ToUpperInvariant()}\n", text, StringComparison.Ordinal);
        // Jitter forces rollbacks and resimulation, which must leave no trace in the state.
        Assert.Equal(text, System.IO.File.ReadAllText(File("b.txt")));
        var same = Diff(File("a.txt"), File("b.txt"));
        Assert.Equal((0, "the dumps hold the same state\n"), (same.Code, same.Output.ReplaceLineEndings("\n")));
    }

    [Fact]
    public unsafe void A_frame_altered_in_one_field_is_named_by_entity_component_and_field()
    {
        var clean = DumpAltered(_ => { });
        EntityHandle altered = default;
        var desynced = DumpAltered(frame =>
        {
            // The last unit with health: entities before it are untouched, so the first difference is this one.
            var filter = frame.Filter<Health>();
            // Each pass overwrites the handle, so the last entity of the filter remains.
            while (filter.NextUnsafe(out var entity, out var health))
            {
                altered = entity;
            }
            // Written through a pointer into the frame's own storage; changing a copy would not
            // reach the dump.
            frame.GetPointer<Health>(altered)->Max += Fixed.One;
        });

        var difference = FrameStateComparison.Compare(clean, desynced)!;
        Assert.Equal((altered.ToString(), nameof(Health), "Max.RawValue"), (difference.Entity, difference.Component, difference.Field));
        // The dump holds raw fixed-point integers, so adding one shows as a difference of
        // Fixed.One.RawValue, not of 1.
        Assert.Equal(long.Parse(difference.ValueA!, System.Globalization.CultureInfo.InvariantCulture) + Fixed.One.RawValue,
            long.Parse(difference.ValueB!, System.Globalization.CultureInfo.InvariantCulture));

        System.IO.File.WriteAllText(File("clean.txt"), clean);
        System.IO.File.WriteAllText(File("desynced.txt"), desynced);
        var report = Diff(File("clean.txt"), File("desynced.txt"));
        Assert.Equal(1, report.Code);
        Assert.Contains($"first difference: {altered} Health Max.RawValue: A ", report.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void Entities_and_components_that_only_one_dump_holds_are_named_before_any_field()
    {
        // Entity numbers 1 and 3 leave a gap, so that an entity 2 can be added that only B holds.
        const string Base = "#### FRAME STATE 5 ####\n# GLOBALS\n  00FF\n# ENTITIES\nEntity:1:1\n  Health\n    Max.RawValue = 1\nEntity:3:1\n  Health\n    Max.RawValue = 2\n";
        // Each case changes one thing in B. In the first, the new version makes Entity:3:2 a
        // different entity, so each side holds one the other lacks, and the one missing from B is
        // named.
        var cases = new (string B, string Expected)[]
        {
            (Base.Replace("Entity:3:1", "Entity:3:2", StringComparison.Ordinal), "Entity:3:1 exists only in A"),
            (Base.Replace("Entity:3:1\n  Health", "Entity:3:1\n  Team\n    Index = 0\n  Health", StringComparison.Ordinal), "Entity:3:1 has Team only in B"),
            (Base.Replace("Max.RawValue = 2", "Max.RawValue = 3", StringComparison.Ordinal), "Entity:3:1 Health Max.RawValue: A 2, B 3"),
            (Base.Replace("00FF", "0100", StringComparison.Ordinal), "the globals differ: A 00FF, B 0100"),
            (Base + "Entity:2:1\n  Health\n    Max.RawValue = 9\n", "Entity:2:1 exists only in B"),
        };
        foreach (var (b, expected) in cases)
        {
            Assert.Equal(expected, FrameStateComparison.Compare(Base, b)?.Description);
        }
        // The tick in the header is not part of the comparison: equal state at ticks 5 and 6
        // counts as no difference.
        Assert.Null(FrameStateComparison.Compare(Base, Base.Replace("STATE 5", "STATE 6", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("not a dump\n", "is no frame state dump")]
    [InlineData("#### FRAME STATE 5 ####\n  Health\n", "line 2: unexpected line in no section")]
    [InlineData("#### FRAME STATE 5 ####\n# ENTITIES\nEntity:1:1\n  Health\n    Max\n", "line 5: a field line is \"PATH = VALUE\"")]
    public void A_file_that_is_no_dump_is_refused_naming_its_line(string text, string why)
    {
        System.IO.File.WriteAllText(File("bad.txt"), text);
        // A header alone is a valid dump, so the error can only come from the other file.
        System.IO.File.WriteAllText(File("good.txt"), "#### FRAME STATE 5 ####\n");
        var result = Diff(File("good.txt"), File("bad.txt"));
        Assert.Equal(2, result.Code);
        Assert.Contains(why, result.Error, StringComparison.Ordinal);
        // A missing file ends with the same code as an unreadable one, not with an exception.
        Assert.Equal(2, Diff(File("good.txt"), File("absent.txt")).Code);
    }

    [Theory]
    [InlineData(new[] { "--dump-at" }, "--dump-at needs a tick of 1 or more")]
    [InlineData(new[] { "--dump-at", "0" }, "--dump-at needs a tick of 1 or more")]
    [InlineData(new[] { "--dump-file", "x.txt" }, "--dump-file goes with --dump-at")]
    public void Dump_arguments_are_checked(string[] args, string why)
    {
        // The match file itself is valid, so the refusal comes from the dump arguments.
        var result = Sim(args);
        Assert.Equal(2, result.Code);
        Assert.Contains(why, result.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_dump_tick_after_the_run_is_an_error()
    {
        // Tick 31 is one past the end, the nearest tick the run does not reach.
        var result = Sim("--ticks", "30", "--dump-at", "31", "--dump-file", File("late.txt"));
        Assert.Equal(2, result.Code);
        Assert.Contains("not written: the run ended on tick 30, before tick 31", result.Error, StringComparison.Ordinal);
    }
}
