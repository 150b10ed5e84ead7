using System.Globalization;
using Vallorin.Deterministic;
using Vallorin.ToyGame;

namespace Vallorin.Deterministic.Tests.Determinism;

/// <summary>
/// The test assembly's entry point, used as a fresh process by the snapshot tests: it reads a toy-game replay
/// record (JSON) that starts from a snapshot, restores it, replays the given number of ticks and prints
/// "tick checksum" (hexadecimal) per tick. Test runners never call it.
/// </summary>
public static class SnapshotChildProgram
{
    public const string ContinueCommand = "continue-snapshot";

    public static int Main(string[] args)
    {
        if (args is not [ContinueCommand, var file, var count] || !int.TryParse(count, NumberStyles.None, CultureInfo.InvariantCulture, out var ticks))
        {
            Console.Error.WriteLine($"usage: {ContinueCommand} FILE TICKS");
            return 2;
        }
        try
        {
            var runner = MatchRunner.Start(new ToyGameDefinition(), new SessionStartParameters
            {
                Mode = DeterministicGameMode.Replay,
                Replay = ReplayJson.ReadUtf8(File.ReadAllBytes(file)),
                Recording = RecordingFlags.Checksums,
                TimeSource = SessionTimeSource.Manual,
            });
            runner.Session.Advance(ticks);
            foreach (var checksum in runner.Game.Checksums)
            {
                Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{checksum.Tick} {checksum.Checksum:X16}"));
            }
            runner.Shutdown();
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ReplayFormatException)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }
}
