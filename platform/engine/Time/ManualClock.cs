namespace Vallorin.Engine;

/// <summary>A clock moved by hand, so tests finish timers at once.</summary>
public sealed class ManualClock : IClock, IUtcSource
{
    public double Now { get; set; }

    public DateTime UtcNow { get; set; } = new(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), "time does not run backwards");
        Now += seconds;
        UtcNow = UtcNow.AddSeconds(seconds);
    }
}
