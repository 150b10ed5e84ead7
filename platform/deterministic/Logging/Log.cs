namespace Vallorin.Deterministic;

/// <summary>
/// The simulation's log. Lines go to the registered sinks and to every capture open in the calling
/// execution context, so parallel tests each see only their own lines. Logging never changes frame state.
/// </summary>
public static class Log
{
    private static readonly AsyncLocal<LogCapture?> CurrentCapture = new();
    private static readonly Lock Gate = new();
    private static ILogSink[] _sinks = [];

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Error(Exception exception, string? context = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(LogLevel.Error, context is null ? exception.ToString() : $"{context}: {exception}");
    }

    public static void Write(LogLevel level, string message)
    {
        var line = new LogLine(level, message ?? string.Empty);
        for (var capture = CurrentCapture.Value; capture is not null; capture = capture.Outer)
        {
            capture.Add(line);
        }
        foreach (var sink in Volatile.Read(ref _sinks))
        {
            sink.Write(line);
        }
    }

    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (Gate)
        {
            _sinks = [.. _sinks, sink];
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            _sinks = Array.FindAll(_sinks, s => !ReferenceEquals(s, sink));
        }
    }

    /// <summary>Starts collecting the lines logged from this execution context until the capture is disposed.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture(CurrentCapture.Value);
        CurrentCapture.Value = capture;
        return capture;
    }

    internal static void EndCapture(LogCapture capture)
    {
        if (ReferenceEquals(CurrentCapture.Value, capture))
        {
            CurrentCapture.Value = capture.Outer;
        }
    }

    /// <summary>Removes every sink; captures end with their owners.</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            _sinks = [];
        }
    }
}
