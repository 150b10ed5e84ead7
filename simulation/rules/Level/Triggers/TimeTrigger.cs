using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Holds once the match time passes <see cref="Time"/>: once, continuously, or in single ticks every <see cref="TimeBetween"/>.</summary>
public sealed unsafe class TimeTrigger : Trigger
{
    public Fixed Time;
    public bool IsContinuous;
    public bool IsRecurring;
    public Fixed TimeBetween;

    public override bool ShouldTrigger(Frame f, LevelEventTracker tracker)
    {
        var now = Frames(f, f.Global->Time);
        var start = Frames(f, Time);
        if (IsContinuous)
        {
            return now > start;
        }
        if (IsRecurring)
        {
            var between = Frames(f, TimeBetween);
            return between != 0 && now >= start && (now - start) % between == 0;
        }
        return now > start && !tracker.HasTriggered;
    }

    /// <summary>Whole ticks in <paramref name="seconds"/>, rounded down, so comparisons do not depend on fraction bits.</summary>
    private static int Frames(Frame f, Fixed seconds) => (int)((seconds.RawValue * f.SessionConfig.UpdateFPS) >> 16);
}
