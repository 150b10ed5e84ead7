/*
 * Proves that a snapshot needs nothing from the process that wrote it: the frame and its runtime
 * configuration go to files, a child process restores them, and its printed report is compared
 * with values computed here from the source frame.
 */
using Vallorin.Simulation;
using Vallorin.Tests.Shared;

namespace Vallorin.Simulation.Tests.Snapshot;

public sealed class FreshProcessSnapshotTests
{
    [Fact]
    public void ASnapshotRestoredInANewProcessHasTheSameChecksumAndGlobals()
    {
        using var match = SnapshotFixtures.TwoPlayerMatch();
        using var source = SnapshotFixtures.Populated(match);
        var folder = Directory.CreateTempSubdirectory("vallorin-snapshot-");
        try
        {
            var snapshotPath = Path.Combine(folder.FullName, "frame.snapshot");
            var configPath = Path.Combine(folder.FullName, "runtime.config");
            File.WriteAllBytes(snapshotPath, source.Frame.Serialize());
            File.WriteAllBytes(configPath, match.RuntimeConfigBytes);

            var report = RunChild(snapshotPath, configPath);

            // This text must match the format string in SnapshotChildProgram.Restore character for
            // character, including the final line break.
            var expected = $"frame 4\nchecksum {source.Frame.CalculateChecksum()}\nglobals {Convert.ToHexString(SnapshotFixtures.GlobalBytes(source.Frame))}\n";
            Assert.Equal(expected, report);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Passes the assembly that declares SnapshotChildProgram, with the command word first, as its
    /// Main expects.
    /// </summary>
    private static string RunChild(string snapshotPath, string configPath) =>
        ChildProcess.Exec(typeof(SnapshotChildProgram).Assembly.Location, SnapshotChildProgram.RestoreCommand, snapshotPath, configPath);
}
