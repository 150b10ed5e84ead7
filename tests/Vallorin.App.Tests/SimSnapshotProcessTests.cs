using System.Globalization;
using Vallorin.Headless;
using Vallorin.Tests.Shared;

namespace Vallorin.App.Tests;

public sealed class SimSnapshotProcessTests
{
    /// <summary>
    /// A snapshot saved here goes on in a fresh process of the game exactly as this run went on. The scripted level
    /// numbers its labelled units before the snapshot and looks them up by name after it (the raid leader falls on
    /// tick 1923), so the numbering must come with the snapshot.
    /// </summary>
    [Theory]
    [InlineData("ai-vs-ai.json", 6000, 6600, 11)]
    [InlineData("level-scripted.json", 1531, 3600, 26)]
    public void ASnapshotContinuesInAnotherProcessWithTheSameChecksums(string matchFile, int snapshotTick, int ticks, int checksumsAfter)
    {
        var match = Path.Combine(Repository.Content, "matches", matchFile);
        var (at, until) = (snapshotTick.ToString(CultureInfo.InvariantCulture), ticks.ToString(CultureInfo.InvariantCulture));
        var folder = Directory.CreateTempSubdirectory("vallorin-sim-snapshot-");
        try
        {
            var file = Path.Combine(folder.FullName, at + ".snapshot");
            var output = new StringWriter();
            var error = new StringWriter();
            Assert.Equal(HeadlessCli.ExitOk, HeadlessCli.Run([match, "--ticks", until, "--checksum-every", "60", "--save-snapshot", at, file], output, error));
            var straight = Checksums(output.ToString()).Where(l => Tick(l) >= snapshotTick).ToList();

            var resumed = Checksums(RunChild("sim", match, "--ticks", until, "--checksum-every", "60", "--from-snapshot", file));

            Assert.Equal(checksumsAfter, straight.Count);
            Assert.Equal(straight, resumed);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static List<string> Checksums(string output)
        => [.. output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Where(l => l.StartsWith("checksum tick=", StringComparison.Ordinal))];

    private static int Tick(string line) => int.Parse(line.Split(' ')[1]["tick=".Length..], CultureInfo.InvariantCulture);

    private static string RunChild(params string[] args) => ChildProcess.Exec(typeof(Program).Assembly.Location, args);
}
