using Vallorin.Bench.Replay;

// "[--minutes-size M] [--minutes-play M] [--content DIR]": the replay file of an M-minute match between two
// computer teams (10 by default), and the time to play an M-minute replay (30 by default) from tick 0 to its end.
var sizeMinutes = 10;
var playMinutes = 30;
string? content = null;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--minutes-size" when i + 1 < args.Length && int.TryParse(args[i + 1], out var m) && m > 0:
            sizeMinutes = m;
            i++;
            break;
        case "--minutes-play" when i + 1 < args.Length && int.TryParse(args[i + 1], out var p) && p > 0:
            playMinutes = p;
            i++;
            break;
        case "--content" when i + 1 < args.Length:
            content = args[++i];
            break;
        default:
            Console.Error.WriteLine("usage: Vallorin.Bench.Replay [--minutes-size M] [--minutes-play M] [--content DIR]");
            return 2;
    }
}
content ??= ReplayBench.FindContent();
if (content is null)
{
    Console.Error.WriteLine("no content folder found (--content DIR or VALLORIN_CONTENT)");
    return 2;
}
ReplayBench.Run(content, sizeMinutes, playMinutes, Console.Out);
return 0;
