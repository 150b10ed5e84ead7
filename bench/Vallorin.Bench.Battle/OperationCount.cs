namespace Vallorin.Bench.Battle;

/// <summary>
/// Repeats one operation on a battle a second into the fight, with nothing else: run it under
/// <c>valgrind --tool=callgrind</c> with a count of 0 and of N, and the difference over N is that operation's
/// instructions, which a busy machine does not disturb the way it disturbs times. It prints the minimum and median
/// time of one too.
/// </summary>
internal static class OperationCount
{
    public static readonly string[] Operations = ["tick", "checksum", "snapshot", "rollback"];

    public static void Run(string operation, int count, int unitsPerSide, TextWriter output)
    {
        BattleField.LoadContent();
        using var field = BattleField.Create(unitsPerSide, fighting: true);
        BattleReport.Engage(field);
        var verified = field.CreateFrame();
        try
        {
            verified.Copy(field.Frame);
            ulong last = 0;
            var times = new double[count];
            // Every thread's allocations over the second half, when the code has settled: a checksum's pieces are
            // written on helper threads too.
            var allocatedBefore = 0L;
            for (var i = 0; i < count; i++)
            {
                if (i == count / 2)
                {
                    allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
                }
                var start = System.Diagnostics.Stopwatch.GetTimestamp();
                switch (operation)
                {
                    case "tick":
                        field.Tick();
                        break;
                    case "checksum":
                        last ^= field.Frame.CalculateChecksum();
                        break;
                    case "snapshot":
                        last ^= (ulong)verified.Serialize().Length;
                        break;
                    default:
                        BattleReport.Rollback(verified, field.Frame);
                        break;
                }
                times[i] = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            var allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
            Array.Sort(times);
            var spread = count == 0 ? "" : $": {times[0]:F3} / {times[count / 2]:F3} ms, {allocated / (count - count / 2):N0} bytes allocated each (all threads, second half)";
            output.WriteLine($"{count} × {operation} at {field.LivingUnits()} units ({last:x16}){spread}");
        }
        finally
        {
            verified.Free();
        }
    }
}
