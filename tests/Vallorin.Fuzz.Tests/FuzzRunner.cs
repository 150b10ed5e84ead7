using System.Security.Cryptography;

namespace Vallorin.Fuzz;

public sealed record FuzzFault(string Kind, string Message, byte[] Input);

public sealed class FuzzResult(string reader)
{
    public string Reader { get; } = reader;
    public int Tried { get; set; }
    public int Accepted { get; set; }
    public int Refused { get; set; }
    public List<FuzzFault> Faults { get; } = [];

    public override string ToString() =>
        $"{Reader}: {Tried} inputs, {Accepted} read, {Refused} refused, {Faults.Count} faults"
        + string.Concat(Faults.Select(f => f.Kind + ": " + f.Message).Distinct().Take(12).Select(f => "\n  " + f));
}

/// <summary>
/// Runs mutated inputs through a target. Clean is a read or one of the reader's own refusals; any other exception,
/// more than <see cref="AllocationLimit"/> bytes allocated, or an input still running after <see cref="HangLimit"/>
/// is a fault, and its input is kept in the fault folder when one is given.
/// </summary>
public static class FuzzRunner
{
    public const long AllocationLimit = 512L << 20;
    public static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(30);

    /// <summary>Runs until <paramref name="inputs"/> were tried or <paramref name="until"/> passes, whichever comes first.</summary>
    public static FuzzResult Run(FuzzTarget target, int seed, int inputs, DateTime until, string? faultFolder)
    {
        var result = new FuzzResult(target.Name);
        var mutator = new Mutator(seed);
        var seeds = target.Seeds;
        var folder = faultFolder is null ? null : Directory.CreateDirectory(Path.Combine(faultFolder, target.Name)).FullName;
        for (var i = 0; i < inputs && DateTime.UtcNow < until; i++)
        {
            var input = mutator.Mutate(seeds[i % seeds.Count], seeds);
            // Written before the run, so an input that takes the process down is still there afterwards.
            var pending = folder is null ? null : Path.Combine(folder, "last-input.bin");
            if (pending is not null)
            {
                File.WriteAllBytes(pending, input);
            }
            result.Tried++;
            var fault = RunOne(target, input, out var accepted);
            if (fault is null)
            {
                if (accepted)
                {
                    result.Accepted++;
                }
                else
                {
                    result.Refused++;
                }
                continue;
            }
            result.Faults.Add(fault);
            if (folder is not null)
            {
                var name = Convert.ToHexString(SHA256.HashData(input))[..16].ToLowerInvariant();
                File.WriteAllBytes(Path.Combine(folder, name + ".bin"), input);
                File.WriteAllText(Path.Combine(folder, name + ".txt"), $"{fault.Kind}: {fault.Message}\n");
            }
        }
        if (folder is not null)
        {
            File.Delete(Path.Combine(folder, "last-input.bin"));
        }
        return result;
    }

    public static FuzzFault? RunOne(FuzzTarget target, byte[] input, out bool accepted)
    {
        Exception? error = null;
        long allocated = 0;
        var worker = new Thread(() =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                target.Run(input);
            }
            catch (Exception e)
            {
                error = e;
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }, 64 << 20)
        { IsBackground = true };
        worker.Start();
        accepted = false;
        if (!worker.Join(HangLimit))
        {
            return new FuzzFault("hang", $"still running after {HangLimit.TotalSeconds} s", input);
        }
        if (allocated > AllocationLimit)
        {
            return new FuzzFault("allocation", $"{allocated >> 20} MiB allocated", input);
        }
        if (error is null)
        {
            accepted = true;
            return null;
        }
        if (target.IsRefusal(error))
        {
            return null;
        }
        var where = error.StackTrace?.Split('\n').FirstOrDefault(l => l.Contains("Vallorin", StringComparison.Ordinal))?.Trim() ?? "";
        return new FuzzFault(error.GetType().Name, $"{Shorten(error.Message)} {where}", input);
    }

    private static string Shorten(string text) => text.Length <= 160 ? text : text[..160] + "…";
}
