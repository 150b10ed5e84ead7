using Vallorin.Engine;
using Vallorin.Services;

namespace Vallorin.Online;

/// <summary>
/// The engine's analytics: every event with its parameters as given, handed to a recorder (the log by default).
/// A failing recorder is ignored, since analytics never changes what the game does.
/// </summary>
public sealed class EngineTracker(IAnalyticsSink recorder) : IAnalyticsSink
{
    public void Track(string eventName, IReadOnlyDictionary<string, object>? parameters)
    {
        try
        {
            recorder.Track(eventName, parameters);
        }
        catch (Exception)
        {
            // Dropped without a line: analytics must not disturb the game or its log.
        }
    }
}

/// <summary>
/// The backend's player events. Only events without parameters are sent, and only while logged in: an event raised
/// before the login is not kept for later. Failures go to the log.
/// </summary>
public sealed class BackendTracker(Func<BackendClient?> backend) : IAnalyticsSink
{
    public void Track(string eventName, IReadOnlyDictionary<string, object>? parameters)
    {
        if (parameters != null) return;
        var client = backend();
        if (client is not { IsLoggedIn: true }) return;
        try
        {
            client.WritePlayerEvent(eventName, static () => { }, error => Debug.LogError(error.GenerateErrorReport()));
        }
        catch (Exception failure)
        {
            Debug.LogError("the player event " + eventName + " could not be sent: " + failure.Message);
        }
    }
}

/// <summary>One typed parameter of a metrics event.</summary>
public readonly record struct MetricsParameter(string Key, object Value);

/// <summary>
/// The metrics service: events with the parameters it can type (text, 64-bit integer, 64-bit floating point); every
/// other value is left out. A failing recorder is ignored.
/// </summary>
public sealed class MetricsTracker(Action<string, IReadOnlyList<MetricsParameter>> recorder) : IAnalyticsSink
{
    public void Track(string eventName, IReadOnlyDictionary<string, object>? parameters)
    {
        try
        {
            recorder(eventName, parameters is null ? [] : ToParams(parameters));
        }
        catch (Exception)
        {
            // Dropped without a line, like the engine's sink.
        }
    }

    /// <summary>The entries whose value is exactly a string, a long or a double, in the map's order.</summary>
    public static IReadOnlyList<MetricsParameter> ToParams(IReadOnlyDictionary<string, object> parameters)
    {
        var kept = new List<MetricsParameter>();
        foreach (var (key, value) in parameters)
        {
            if (value is string or long or double) kept.Add(new MetricsParameter(key, value));
        }
        return kept;
    }
}

/// <summary>The game's analytics tracker: the engine's sink, the backend's, then the metrics one, in that order.</summary>
public static class AnalyticsTrackers
{
    public static EventTracker Create(EngineLog log, Func<BackendClient?> backend, Action<string, IReadOnlyList<MetricsParameter>>? metrics = null)
    {
        var tracker = new EventTracker();
        tracker.AddSink(new EngineTracker(new LoggingAnalyticsSink(log)));
        tracker.AddSink(new BackendTracker(backend));
        tracker.AddSink(new MetricsTracker(metrics ?? ((_, _) => { })));
        return tracker;
    }
}
