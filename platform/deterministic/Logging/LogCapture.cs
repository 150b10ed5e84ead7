/*
 * Gathers log lines in arrival order behind one lock, so threads may log and read at once, until
 * Dispose passes the capture to Log.EndCapture.
 */
namespace Vallorin.Deterministic;

/// <summary>The lines logged while the capture is open; see <see cref="Log.Capture"/>.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogLine> _lines = [];
    private readonly Lock _gate = new();

    internal LogCapture(LogCapture? outer) => Outer = outer;

    internal LogCapture? Outer { get; }

    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (_gate)
            {
                // Copies under the lock, so a list already handed out doesn't grow with later Add
                // calls.
                return [.. _lines];
            }
        }
    }

    public IReadOnlyList<string> Messages(LogLevel level)
    {
        lock (_gate)
        {
            return _lines.Where(l => l.Level == level).Select(l => l.Message).ToList();
        }
    }

    internal void Add(in LogLine line)
    {
        lock (_gate)
        {
            _lines.Add(line);
        }
    }

    public void Dispose() => Log.EndCapture(this);
}
