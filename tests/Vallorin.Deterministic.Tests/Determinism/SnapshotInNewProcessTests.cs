/*
 * Runs a match to the snapshot tick, serializes its verified frame, then plays on and cuts the
 * recorded replay down to the part after the snapshot. That part goes through a temporary JSON
 * file to a child process, whose printed checksums must equal those of the uninterrupted match.
 */
using System.Globalization;
using Vallorin.Deterministic;
using Vallorin.Deterministic.Tests.Runner;
using Vallorin.Tests.Shared;

namespace Vallorin.Deterministic.Tests.Determinism;

/// <summary>
/// A snapshot written here and restored by another process continues identically: the child (this test
/// assembly run as a program, <see cref="SnapshotChildProgram"/>) replays the recorded ticks after the snapshot
/// from it and prints each tick's checksum.
/// </summary>
public sealed class SnapshotInNewProcessTests
{
    private const int SnapshotTick = 40;
    private const int ContinuedTicks = 60;

    [Fact]
    public void ASnapshotRestoredInANewProcessContinuesIdentically()
    {
        using var live = new LocalMatch(players: 2).Run(SnapshotTick);
        // Taken before the match runs on, because Verified would then be a later frame.
        var snapshot = live.Game.Frames.Verified.Serialize();
        live.Run(ContinuedTicks);
        var full = live.Game.GetRecordedReplay();
        // Start frame, state, inputs and length must describe the same stretch: the first 40 input
        // ticks are skipped, leaving those for ticks 41 to 100.
        var continuation = full with
        {
            InitialFrame = SnapshotTick,
            InitialFrameData = snapshot,
            InputHistory = new InputHistory(full.InputHistory.Ticks.Skip(SnapshotTick)),
            Length = ContinuedTicks,
        };
        // The random name keeps test runs in parallel from sharing a file.
        var file = Path.Combine(Path.GetTempPath(), $"vallorin-snapshot-{Guid.NewGuid():N}.json");
        File.WriteAllBytes(file, ReplayJson.WriteUtf8(continuation));
        try
        {
            var printed = RunChild(file, ContinuedTicks);

            var expected = live.Checksums.Where(c => c.Tick > SnapshotTick).ToList();
            // Guards the comparison below: exactly 60 checksums must lie after tick 40.
            Assert.Equal(ContinuedTicks, expected.Count);
            Assert.Equal(expected, printed);
        }
        finally
        {
            File.Delete(file);
        }
    }

    private static List<ChecksumRecord> RunChild(string file, int ticks)
    {
        var output = ChildProcess.Exec(typeof(SnapshotChildProgram).Assembly.Location, SnapshotChildProgram.ContinueCommand, file,
            ticks.ToString(CultureInfo.InvariantCulture));
        // Trimming removes the carriage return that Windows line ends leave after the split on
        // newline.
        return [.. output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(Parse)];
    }

    private static ChecksumRecord Parse(string line)
    {
        var parts = line.Split(' ');
        // The child prints the tick in decimal and the checksum as 16 hexadecimal digits, so the
        // second part needs HexNumber.
        return new ChecksumRecord(int.Parse(parts[0], CultureInfo.InvariantCulture), ulong.Parse(parts[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture));
    }
}
