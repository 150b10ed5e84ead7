/*
 * Runs batches of seeded matches from the command line and prints a balance table for each map and
 * game type. Options are parsed first, then the content is found and built once into a catalog
 * that the matches share. Each batch plays its seeds in parallel, sorts the results and hands them
 * to BalanceTable; with --verify it then replays one seed alone and compares. The exit code is 2
 * for bad options or no content folder, 1 for a failed comparison and 0 after a full run, whether
 * or not the goals are met.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Vallorin.Bench.Balance;
using Vallorin.Simulation;

// Mirror matches of equal computer teams, headless, one match per thread: see bench/README.md.
const string Usage = "usage: Vallorin.Bench.Balance [--map maps/valley] [--type gametypes/standard] [--difficulty Normal] [--seeds 20] "
    + "[--first-seed 1] [--threads N] [--minutes 15] [--content DIR] [--all] [--verify]";

string? map = null, type = null, content = null;
var difficulty = "Normal";
int seeds = 20, firstSeed = 1, threads = Environment.ProcessorCount, minutes = 15;
bool all = false, verify = false;
for (var i = 0; i < args.Length; i++)
{
    // Moves i onto the value, so the loop's own step then goes past it. With nothing left i stays
    // put, and the message names the option.
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    // By the time this message is built Next has moved i to the value, so the option is at i - 1.
    // Zero, negative and non-numeric values are refused.
    int Count() => int.TryParse(Next(), out var value) && value >= 1 ? value : throw new ArgumentException($"{args[i - 1]} needs a whole number of 1 or more");
    try
    {
        switch (args[i])
        {
            case "--map": map = Next(); break;
            case "--type": type = Next(); break;
            case "--difficulty": difficulty = Next(); break;
            case "--seeds": seeds = Count(); break;
            case "--first-seed": firstSeed = Count(); break;
            case "--threads": threads = Count(); break;
            case "--minutes": minutes = Count(); break;
            case "--content": content = Next(); break;
            case "--all": all = true; break;
            case "--verify": verify = true; break;
            default: throw new ArgumentException($"unexpected argument '{args[i]}'");
        }
    }
    catch (ArgumentException e)
    {
        Console.Error.WriteLine(e.Message);
        Console.Error.WriteLine(Usage);
        return 2;
    }
}

content ??= FindContent();
if (content is null)
{
    Console.Error.WriteLine("no content folder found above the working folder; give --content DIR");
    return 2;
}
var catalog = ContentPack.Build(content);

// Every map, and every game type that can end: not the sandboxes.
IEnumerable<(string Map, string Type)> runs = all
    ? from m in new[] { "maps/valley", "maps/arena" }
      from t in new[] { "gametypes/standard", "gametypes/battle", "gametypes/coop", "gametypes/full-roster" }
      // With --all, the --map and --type options are ignored, and 2 maps by 4 game types give 8
      // batches.
      select (m, t)
    : [(map ?? "maps/valley", type ?? "gametypes/standard")];

foreach (var (runMap, runType) in runs)
{
    var setup = new BalanceSetup(runMap, runType, difficulty, seeds, firstSeed, threads, minutes);
    var clock = Stopwatch.StartNew();
    var results = new ConcurrentBag<BalanceResult>();
    // The upper bound is exclusive: 20 seeds from seed 1 play 1 to 20.
    Parallel.For(firstSeed, firstSeed + seeds, new ParallelOptions { MaxDegreeOfParallelism = threads },
        seed => results.Add(BalanceMatch.Play(catalog, content, setup, seed)));
    // The bag keeps no set order; sorting lists the rows by seed and puts the first seed at index
    // 0 for the check below.
    var ordered = results.OrderBy(r => r.Seed).ToList();
    BalanceTable.Write(setup, ordered, Console.Out);
    Console.WriteLine($"{seeds} matches on {threads} threads in {clock.Elapsed.TotalSeconds:0} s");
    if (verify)
    {
        // Matches in parallel must play exactly as one alone: nothing of a match may live outside it.
        var alone = BalanceMatch.Play(catalog, content, setup, ordered[0].Seed);
        var same = alone.Checksum == ordered[0].Checksum && alone.PlayTicks == ordered[0].PlayTicks;
        Console.WriteLine(same
            ? $"verified: seed {alone.Seed} alone ends as it did in parallel (checksum {alone.Checksum:x16})"
            : $"MISMATCH: seed {alone.Seed} alone ends with checksum {alone.Checksum:x16} after {alone.PlayTicks} ticks, in parallel {ordered[0].Checksum:x16} after {ordered[0].PlayTicks}");
        if (!same)
        {
            // The first mismatch ends the program, so batches still to come are not played.
            return 1;
        }
    }
    Console.WriteLine();
}
return 0;

static string? FindContent()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
    {
        var candidate = Path.Combine(dir.FullName, "content");
        // A content folder counts only if it holds a simulation folder; otherwise the search goes
        // on in the parent, up to the root.
        if (Directory.Exists(Path.Combine(candidate, "simulation")))
        {
            return candidate;
        }
    }
    return null;
}
