using System.Diagnostics;
using Vallorin.Deterministic;

namespace Vallorin.Bench.Battle;

/// <summary>
/// Where a battle tick goes: the framework runs the ticks as ever and each system's share is timed with a
/// stopwatch around it; prints the systems that take the most.
/// </summary>
internal sealed class SystemProfile : ISystemRunObserver
{
    private const int Shown = 15;

    private readonly long[] _spent;
    private long _started;

    private SystemProfile(int systems) => _spent = new long[systems];

    public static void Run(int ticks, int unitsPerSide, bool fighting, TextWriter output)
    {
        BattleField.InstallContent();
        using var field = BattleField.Create(unitsPerSide, fighting);
        BattleReport.Engage(field);
        BattleReport.WarmUp(field);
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
        foreach (var i in Enumerable.Range(0, frame.Systems.Length).OrderByDescending(i => profile._spent[i]).Take(Shown))
        {
            var ms = profile._spent[i] * 1000.0 / Stopwatch.Frequency / ticks;
            output.WriteLine($"  {frame.Systems[i].Name,-36} {ms,8:F3} ms/tick {ms / tickMs,6:P1}");
        }
    }

    public void Starting(SystemBase system) => _started = Stopwatch.GetTimestamp();

    public void Finished(SystemBase system) => _spent[system.RuntimeIndex] += Stopwatch.GetTimestamp() - _started;
}
