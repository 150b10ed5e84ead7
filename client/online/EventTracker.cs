using Vallorin.Engine;

namespace Vallorin.Online;

/// <summary>One destination of analytics events (a log, the backend's player events, ...).</summary>
public interface IAnalyticsSink
{
    void Track(string eventName, IReadOnlyDictionary<string, object>? parameters);
}

/// <summary>Forwards each analytics event to every sink, in the order they were added.</summary>
public sealed class EventTracker
{
    private readonly List<IAnalyticsSink> _sinks = [];

    public IReadOnlyList<IAnalyticsSink> Sinks => _sinks;

    public void AddSink(IAnalyticsSink sink) => _sinks.Add(sink);

    public void Track(string eventName) => Track(eventName, null);

    public void Track(string eventName, IReadOnlyDictionary<string, object>? parameters)
    {
        foreach (var sink in _sinks) sink.Track(eventName, parameters);
    }
}

/// <summary>Writes analytics events to the engine log, for development and tests.</summary>
public sealed class LoggingAnalyticsSink(EngineLog log) : IAnalyticsSink
{
    public void Track(string eventName, IReadOnlyDictionary<string, object>? parameters)
    {
        var text = parameters is { Count: > 0 }
            ? eventName + " " + string.Join(", ", parameters.Select(p => FormattableString.Invariant($"{p.Key}={p.Value}")))
            : eventName;
        log.Write(LogLevel.Message, "analytics: " + text);
    }
}
