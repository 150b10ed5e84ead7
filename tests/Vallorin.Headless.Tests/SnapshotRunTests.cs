/*
 * Plays matches through the headless runner and checks that a run resumed from a saved snapshot
 * prints what an unbroken run prints, and that bad snapshots and impossible saves end in a
 * readable error. The expensive starting runs live in a class fixture and are played lazily, so a
 * test pays only for the run it reads. A snapshot file exists only after its run's result has been
 * read, which is why tests touch Straight or At30Code before opening the file. Command line tests
 * go through Cli; the resume test calls the runner directly.
 */
using Vallorin.Headless;
using Vallorin.Simulation.Tests.Headless;
using static Vallorin.Simulation.Tests.Headless.Runs;

namespace Vallorin.Headless.Tests;

public sealed class SnapshotRunTests(SnapshotRunTests.Played played) : IDisposable, IClassFixture<SnapshotRunTests.Played>
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so this folder is private to
    /// one case, while the fixture's own folder is shared by the whole class.
    /// </summary>
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("vallorin-snapshots-");

    public void Dispose() => _folder.Delete(recursive: true);

    /// <summary>
    /// The runs the tests start from, each played once for the class: the steered match to tick 1800 with its
    /// snapshot at 1200, and ai-vs-ai.json to tick 30 with its snapshot there.
    /// </summary>
    public sealed class Played : IDisposable
    {
        private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("vallorin-snapshots-");
        private readonly Lazy<Report> _straight;
        private readonly Lazy<int> _at30;

        public Played()
        {
            At1200 = Path.Combine(_folder.FullName, "1200.snapshot");
            At30 = Path.Combine(_folder.FullName, "30.snapshot");
            // Saving the snapshot is a side effect of this run: At1200 names a file that is absent
            // until Straight is read. The run goes on to tick 1800, so its lines after tick 1200
            // can be compared with a resumed run.
            _straight = new(() => Run(Script("steered"), new ReportOptions(1800, 60, AllEvents: true) { SaveSnapshotTick = 1200, SaveSnapshotFile = At1200 }));
            // Only the exit code is kept. Reading it plays the match and writes At30, and a test
            // that uses the file asserts the code so that a failed save is reported as such.
            _at30 = new(() => Cli("ai-vs-ai.json", "--ticks", "30", "--save-snapshot", "30", At30).Code);
        }

        public string At1200 { get; }

        public string At30 { get; }

        /// <summary>What the steered match printed to tick 1800; it saved <see cref="At1200"/> on the way.</summary>
        public Report Straight => _straight.Value;

        /// <summary>The exit code of the run that saved <see cref="At30"/>.</summary>
        public int At30Code => _at30.Value;

        public void Dispose() => _folder.Delete(recursive: true);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    public void AMatchGoesOnFromItsSnapshotAsIfItHadNeverStopped(int jitter)
    {
        // Read first, because this plays the match that writes the snapshot opened below.
        var straight = played.Straight;
        var script = Script("steered");

        // The options match those of the straight run except for the starting snapshot and the
        // rollback jitter, so the lines must be equal with a jitter of 0 and of 6 alike.
        var resumed = Run(script, new ReportOptions(1800, 60, AllEvents: true) { Match = new HeadlessOptions { RollbackJitter = jitter, StartFrom = MatchSnapshot.Read(played.At1200) } });

        // From the snapshot tick's own checksum line on, the resumed run prints what the straight run printed.
        Assert.Equal(straight.Lines.SkipWhile(l => !l.StartsWith("checksum tick=1200 ", StringComparison.Ordinal)), resumed.Lines);
        // Guards the comparison above: if neither run had printed the tick 1200 line, two empty
        // sequences would have compared equal.
        Assert.StartsWith("checksum tick=1200 ", resumed.Lines[0]);
        Assert.Contains(resumed.Lines, l => l.StartsWith("checksum tick=1800 ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first five rows spoil the file and keep the match it came from. The two "intact" rows
    /// keep the file and name a different match, so the refusal there has to come from comparing
    /// snapshot and match.
    /// </summary>
    [Theory]
    [InlineData("cut", "ai-vs-ai.json", "is cut short")]
    [InlineData("flipped", "ai-vs-ai.json", "does not restore")]
    [InlineData("text", "ai-vs-ai.json", "is not a match snapshot")]
    [InlineData("missing", "ai-vs-ai.json", "cannot be read")]
    [InlineData("longer", "ai-vs-ai.json", "bytes follow the frame")]
    [InlineData("intact", "battle.json", "another runtime configuration")]
    [InlineData("intact", "resign.json", "1 player slots")]
    public void ADamagedOrForeignSnapshotIsAClearError(string damage, string match, string reason)
    {
        var good = played.At30;
        // Plays the run that writes the file, so it must come before the bytes are read.
        Assert.Equal(HeadlessCli.ExitOk, played.At30Code);
        var bytes = File.ReadAllBytes(good);
        var file = Path.Combine(_folder.FullName, damage + ".snapshot");
        // "missing" has no case here: the path is built but nothing is written to it, which makes
        // the read itself fail.
        switch (damage)
        {
            case "cut":
                File.WriteAllBytes(file, bytes[..(bytes.Length - 10)]);
                break;
            case "flipped":
                // Changes bits of one byte near the end and keeps the length, so the file cannot
                // be refused as cut short or too long.
                bytes[^20] ^= 0x5A;
                File.WriteAllBytes(file, bytes);
                break;
            case "text":
                File.WriteAllText(file, "{ \"Tick\": 30 }");
                break;
            case "longer":
                File.WriteAllBytes(file, [.. bytes, 0]);
                break;
            case "intact":
                // Points at the fixture's file itself, so the error is expected to name that path;
                // nothing here may write to it.
                file = good;
                break;
        }

        var (code, lines, error) = Cli(match, "--from-snapshot", file);

        Assert.Equal(HeadlessCli.ExitUsage, code);
        Assert.Empty(lines);
        Assert.StartsWith($"snapshot error: {file}: ", error);
        Assert.Contains(reason, error);
    }

    [Theory]
    [InlineData("2000", "resign.json", "before tick 2000")]
    [InlineData("20", "resign.json", "cannot be written")]
    public void ASnapshotThatCannotBeSavedIsAClearError(string tick, string match, string reason)
    {
        // The expected reason picks the path. For "cannot be written" the parent folder is never
        // created, so opening the file fails; for the other row the path is usable and the match
        // is over before tick 2000.
        var file = reason.StartsWith("cannot", StringComparison.Ordinal) ? Path.Combine(_folder.FullName, "no-such-folder", "x.snapshot") : Path.Combine(_folder.FullName, "x.snapshot");

        var (code, _, error) = Cli(match, "--save-snapshot", tick, file);

        Assert.Equal(HeadlessCli.ExitUsage, code);
        Assert.StartsWith($"snapshot error: {file}: ", error);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void ASnapshotTickBeforeTheStartIsRefusedAsSuch()
    {
        var start = played.At30;
        var file = Path.Combine(_folder.FullName, "20.snapshot");
        Assert.Equal(HeadlessCli.ExitOk, played.At30Code);

        // The run would cover ticks 30 to 40, so a save at tick 20 can never come due. The empty
        // output shows that the refusal comes before any line is printed.
        var (code, lines, error) = Cli("ai-vs-ai.json", "--ticks", "40", "--from-snapshot", start, "--save-snapshot", "20", file);

        Assert.Equal(HeadlessCli.ExitUsage, code);
        Assert.Empty(lines);
        Assert.Equal($"snapshot error: {file}: not written: the run starts from tick 30, after tick 20", error.Trim());
    }

    [Fact]
    public void TicksBeforeTheSnapshotTickAreAnArgumentError()
    {
        Assert.Equal(HeadlessCli.ExitOk, played.At30Code);

        var (code, lines, error) = Cli("ai-vs-ai.json", "--ticks", "20", "--from-snapshot", played.At30);

        Assert.Equal(HeadlessCli.ExitUsage, code);
        Assert.Empty(lines);
        Assert.StartsWith("--ticks 20 ends before the snapshot's tick 30", error);
    }

    [Fact]
    public void ASaveThatFailsLeavesTheOldSnapshotWhole()
    {
        Assert.Equal(HeadlessCli.ExitOk, played.At30Code);
        var target = Path.Combine(_folder.FullName, "kept.snapshot");
        File.Copy(played.At30, target);
        var old = File.ReadAllBytes(target);
        var snapshot = MatchSnapshot.Read(played.At30);

        // The second argument supplies the stream WriteTo writes to, here a real file that fails
        // after 1024 bytes. The snapshot has to be larger than that for the failure to happen.
        var failure = Assert.Throws<MatchSnapshotException>(() => snapshot.WriteTo(target, path => new FullDisk(File.Create(path))));

        Assert.Contains("No space left", failure.Message);
        Assert.Equal(old, File.ReadAllBytes(target));
        // The folder belongs to this test case alone, so finding just the target proves that the
        // failed write left no partial file beside it.
        Assert.Equal([target], Directory.GetFiles(_folder.FullName));
    }

    /// <summary>A disk that fills after its first kilobyte.</summary>
    private sealed class FullDisk(Stream inner) : Stream
    {
        private long _written;

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => _written;

        public override long Position { get => _written; set => throw new NotSupportedException(); }

        /// <summary>
        /// Forwards to the span overload so that the size limit is applied in one place.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // Checked before writing, so a write that would cross the limit is refused whole.
            // After 1000 bytes, 24 more are accepted and 25 throw.
            if (_written + buffer.Length > 1024)
            {
                throw new IOException("No space left on device");
            }
            inner.Write(buffer);
            _written += buffer.Length;
        }

        public override void Flush() => inner.Flush();

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                // Closes the real file too; an open handle could stop it from being deleted on
                // Windows.
                inner.Dispose();
            }
            base.Dispose(disposing);
        }
    }

    private static (int Code, string[] Lines, string Error) Cli(string match, params string[] options)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = HeadlessCli.Run([Path.Combine(TestContent.Matches, match), .. options], output, error);
        return (code, Lines(output), error.ToString());
    }
}
