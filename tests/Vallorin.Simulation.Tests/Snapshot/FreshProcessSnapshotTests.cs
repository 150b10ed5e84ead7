using System.Diagnostics;
using Quantum;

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

            var expected = $"frame 4\nchecksum {source.Frame.CalculateChecksum()}\nglobals {Convert.ToHexString(SnapshotFixtures.GlobalBytes(source.Frame))}\n";
            Assert.Equal(expected, report);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static string RunChild(string snapshotPath, string configPath)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { "exec", typeof(SnapshotChildProgram).Assembly.Location, SnapshotChildProgram.RestoreCommand, snapshotPath, configPath })
        {
            start.ArgumentList.Add(argument);
        }
        using var child = Process.Start(start) ?? throw new InvalidOperationException("The child process did not start.");
        var output = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            child.Kill(entireProcessTree: true);
            throw new InvalidOperationException("The child process did not finish.");
        }
        Assert.True(child.ExitCode == 0, $"The child exited with {child.ExitCode}: {errors.Result}");
        return output.Result;
    }
}
