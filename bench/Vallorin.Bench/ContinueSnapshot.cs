using System.Globalization;
using Vallorin.Deterministic;
using Vallorin.ToyGame;

namespace Vallorin.Bench;

/// <summary>
/// <c>--continue-snapshot FILE TICKS</c>: reads a toy-game replay record (JSON) that starts from a snapshot,
/// restores it in this process, replays TICKS ticks and prints "tick checksum" (hexadecimal) per tick.
/// </summary>
internal static class ContinueSnapshot
{
    public const string Command = "--continue-snapshot";

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        if (args.Length != 2 || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var ticks))
        {
            errors.WriteLine($"usage: {Command} FILE TICKS");
            return 2;
        }
        try
        {
            var record = ReplayJson.ReadUtf8(File.ReadAllBytes(args[0]));
            var runner = MatchRunner.Start(new ToyGameDefinition(), new SessionStartParameters
            {
                Mode = DeterministicGameMode.Replay,
                Replay = record,
                Recording = RecordingFlags.Checksums,
                TimeSource = SessionTimeSource.Manual,
            });
            runner.Session.Advance(ticks);
            foreach (var checksum in runner.Game.Checksums)
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{checksum.Tick} {checksum.Checksum:X16}"));
            }
            runner.Shutdown();
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ReplayFormatException)
        {
            errors.WriteLine($"{Command}: {e.Message}");
            return 1;
        }
    }
}
