using System.Diagnostics;

namespace Vallorin.Deterministic;

/// <summary>
/// Session time in seconds and the tick it has reached. The clock only decides how many ticks an update
/// simulates; it never reaches frame state, so it may use floating point.
/// </summary>
internal sealed class SessionClock
{
    // A tick that is due up to a nanosecond late still counts, so summed engine frame times of exactly one tick do not lag.
    private const double Tolerance = 1e-9;

    private readonly Stopwatch _stopwatch = Stopwatch.StartNew();
    private readonly int _ticksPerSecond;
    private SessionTimeSource _source;
    private double _engineSeconds;
    private double _offset;
    private long _manualTicks;

    public SessionClock(SessionTimeSource source, int ticksPerSecond)
    {
        _source = source;
        _ticksPerSecond = ticksPerSecond;
    }

    public SessionTimeSource Source
    {
        get => _source;
        set
        {
            if (value == _source)
            {
                return;
            }
            // Rebase so that switching clocks neither jumps ahead nor falls back.
            var now = Seconds;
            _source = value;
            _offset += now - Seconds;
        }
    }

    public double Seconds => _source switch
    {
        SessionTimeSource.RealTime => _stopwatch.Elapsed.TotalSeconds + _offset,
        SessionTimeSource.EngineTime => _engineSeconds + _offset,
        _ => _offset,
    };

    /// <summary>Ticks due since the start: elapsed time in whole ticks plus the ticks stepped by hand.</summary>
    public long TicksDue => (long)(Seconds * _ticksPerSecond + Tolerance) + _manualTicks;

    /// <summary>How far the clock is between the last due tick and the next, from 0 to 1.</summary>
    public double InterpolationFactor
    {
        get
        {
            var ticks = Seconds * _ticksPerSecond + Tolerance;
            var fraction = ticks - (long)ticks;
            return fraction < 0 ? 0 : fraction > 1 ? 1 : fraction;
        }
    }

    /// <summary>Advances engine time; the other sources ignore it.</summary>
    public void AddEngineTime(double seconds)
    {
        if (seconds > 0)
        {
            _engineSeconds += seconds;
        }
    }

    /// <summary>Moves the clock by <paramref name="seconds"/> whatever its source (a time-offset shift or an extra step).</summary>
    public void Shift(double seconds) => _offset += seconds;

    public void AddTicks(int ticks) => _manualTicks += ticks;

    /// <summary>Forgets time due past tick count <paramref name="dueLimit"/>, so a stalled process does not simulate a burst.</summary>
    public void DropTicksBeyond(long dueLimit)
    {
        var excess = TicksDue - dueLimit;
        if (excess > 0)
        {
            _offset -= (double)excess / _ticksPerSecond;
        }
    }
}
