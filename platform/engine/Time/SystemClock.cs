using System.Diagnostics;

namespace Vallorin.Engine;

/// <summary>Real time from the process's high-resolution timer; the only place the engine reads it.</summary>
public sealed class SystemClock : IClock, IUtcSource
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public double Now => _watch.Elapsed.TotalSeconds;

    public DateTime UtcNow => DateTime.UtcNow;
}
