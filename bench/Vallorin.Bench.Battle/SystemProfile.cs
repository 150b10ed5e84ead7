/*
 * Passes an instance of the class to FrameUpdater.Simulate as the observer for a run of ticks,
 * then prints a row for each chosen system. Starting stores a clock and an allocation reading, and
 * Finished adds the differences to totals indexed by RuntimeIndex. Run reads those totals by
 * position in frame.Systems, so the two numberings have to agree.
 */
using System.Diagnostics;
using Vallorin.Deterministic;

namespace Vallorin.Bench.Battle;

/// <summary>
/// Where a battle tick goes: the framework runs the ticks as ever and each system's share is timed with a
/// stopwatch around it, with the managed bytes it allocated; prints the systems that take the most time, then
/// any other that allocates.
/// </summary>
internal sealed class SystemProfile : ISystemRunObserver
{
    private const int Shown = 15;

    private readonly long[] _spent;
    private readonly long[] _allocated;
    /// <summary>
    /// One pending reading serves all systems, so each Starting needs its own Finished, on the same
    /// thread, before the next Starting.
    /// </summary>
    private long _started;
    private long _allocatedBefore;

    private SystemProfile(int systems)
    {
        _spent = new long[systems];
        _allocated = new long[systems];
    }

    public static void Run(int ticks, int unitsPerSide, bool fighting, TextWriter output)
    {
        BattleField.LoadContent();
        using var field = BattleField.Create(unitsPerSide, fighting);
        BattleReport.Engage(field);
        BattleReport.WarmUp(field, ticks);
        var frame = field.Frame;
        var profile = new SystemProfile(frame.Systems.Length);
        var clock = Stopwatch.StartNew();
        for (var tick = 0; tick < ticks; tick++)
        {
            frame.Number++;
            FrameUpdater.Simulate(frame, profile);
            frame.Context.Events.Clear();
        }
        var tickMs = clock.Elapsed.TotalMilliseconds / ticks;
        output.WriteLine($"{field.LivingUnits()} living units {(fighting ? "fighting" : "marching")}, {ticks} ticks, {tickMs:F3} ms/tick:");
        var slowest = Enumerable.Range(0, frame.Systems.Length).OrderByDescending(i => profile._spent[i]).Take(Shown);
        // The threshold is one byte per tick on average: over 600 ticks, 599 bytes are left out
        // and 600 print as 1. Union then drops systems already listed among the slowest.
        var allocating = Enumerable.Range(0, frame.Systems.Length).Where(i => profile._allocated[i] >= ticks).OrderByDescending(i => profile._allocated[i]);
        foreach (var i in slowest.Union(allocating))
        {
            var ms = profile._spent[i] * 1000.0 / Stopwatch.Frequency / ticks;
            output.WriteLine($"  {frame.Systems[i].Name,-36} {ms,8:F3} ms/tick {ms / tickMs,6:P1} {profile._allocated[i] / ticks,8} bytes/tick");
        }
    }

    public void Starting(SystemBase system)
    {
        // Read before the clock, so its cost stays out of the system's time. Allocations on other
        // threads are not counted.
        _allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        _started = Stopwatch.GetTimestamp();
    }

    public void Finished(SystemBase system)
    {
        _spent[system.RuntimeIndex] += Stopwatch.GetTimestamp() - _started;
        _allocated[system.RuntimeIndex] += GC.GetAllocatedBytesForCurrentThread() - _allocatedBefore;
    }
}
