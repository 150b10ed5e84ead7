using Vallorin.Headless;
using Vallorin.Tests.Shared;

namespace Vallorin.App.Tests;

public sealed class SimSnapshotProcessTests
{
    private static readonly string Match = Path.Combine(Repository.Content, "matches", "ai-vs-ai.json");

    /// <summary>A snapshot saved here at tick 6000 goes on in a fresh process of the game exactly as this run went on.</summary>
    [Fact]
    public void ASnapshotContinuesInAnotherProcessWithTheSameChecksums()
    {
        var folder = Directory.CreateTempSubdirectory("vallorin-sim-snapshot-");
        try
        {
            var file = Path.Combine(folder.FullName, "6000.snapshot");
            var output = new StringWriter();
            var error = new StringWriter();
            Assert.Equal(HeadlessCli.ExitOk, HeadlessCli.Run([Match, "--ticks", "6600", "--checksum-every", "60", "--save-snapshot", "6000", file], output, error));
            var straight = Checksums(output.ToString()).Where(l => Tick(l) >= 6000).ToList();

            var resumed = Checksums(RunChild("sim", Match, "--ticks", "6600", "--checksum-every", "60", "--from-snapshot", file));

            Assert.Equal(11, straight.Count);
            Assert.Equal(straight, resumed);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static List<string> Checksums(string output)
        => [.. output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Where(l => l.StartsWith("checksum tick=", StringComparison.Ordinal))];

    private static int Tick(string line) => int.Parse(line.Split(' ')[1]["tick=".Length..], System.Globalization.CultureInfo.InvariantCulture);

    private static string RunChild(params string[] args) => ChildProcess.Exec(typeof(Program).Assembly.Location, args);
}
