using Vallorin.Headless;
using Vallorin.Tests.Shared;

namespace Vallorin.App.Tests;

public sealed class SimReplayProcessTests
{
    /// <summary>
    /// The replay folder of a run plays in a fresh process of the game, on the content the program finds itself,
    /// printing what the run printed: checksum lines and result.
    /// </summary>
    [Fact]
    public void AReplayFolderPlaysInAnotherProcessPrintingWhatTheRunPrinted()
    {
        var match = Path.Combine(Repository.Content, "matches", "resign.json");
        var folder = Directory.CreateTempSubdirectory("vallorin-sim-replay-");
        try
        {
            var saved = Path.Combine(folder.FullName, "D");
            var output = new StringWriter();
            Assert.Equal(HeadlessCli.ExitOk, HeadlessCli.Run([match, "--checksum-every", "60", "--save-replay", saved], output, new StringWriter()));

            var replayed = ChildProcess.Exec(typeof(Program).Assembly.Location, "sim", "--replay", saved, "--checksum-every", "60");

            Assert.Equal(Lines(output.ToString()), Lines(replayed));
            Assert.Contains("GAME OVER winner=Left tick=1500", Lines(replayed));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
