using System.Globalization;

namespace Vallorin.Fuzz;

/// <summary>
/// <c>tests/fuzz [READER...] [--seconds N] [--seed S] [--faults FOLDER]</c>: fuzzes each reader (all by default) for
/// N seconds, prints what it tried and found, and keeps every input that found a fault. Exit 1 when one did.
/// </summary>
public static class FuzzProgram
{
    public static int Main(string[] args)
    {
        var seconds = 60.0;
        var seed = 1;
        var faults = Path.Combine(Tests.Shared.Repository.Root, "fuzz-faults");
        var readers = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--seconds":
                    seconds = double.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--seed":
                    seed = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--faults":
                    faults = args[++i];
                    break;
                default:
                    readers.Add(args[i]);
                    break;
            }
        }
        var targets = readers.Count == 0 ? Targets.All : readers.Select(Targets.Named).ToList();
        var found = false;
        foreach (var target in targets)
        {
            var result = FuzzRunner.Run(target, seed, int.MaxValue, DateTime.UtcNow.AddSeconds(seconds), faults);
            Console.WriteLine(result);
            found |= result.Faults.Count > 0;
        }
        Console.WriteLine(found ? $"faulting inputs kept in {faults}" : "no faults");
        return found ? 1 : 0;
    }
}
