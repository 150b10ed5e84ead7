namespace Vallorin.Engine;

public enum LogLevel { Message, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Text);

/// <summary>One engine's log: kept in memory for tests and forwarded to an optional sink (the console in the app).</summary>
public sealed class EngineLog
{
    private readonly List<LogEntry> _entries = [];

    public Action<LogEntry>? Sink { get; set; }

    public IReadOnlyList<LogEntry> Entries => _entries;

    public void Write(LogLevel level, string text)
    {
        var entry = new LogEntry(level, text);
        _entries.Add(entry);
        Sink?.Invoke(entry);
    }

    public bool Contains(LogLevel level, string fragment) =>
        _entries.Exists(e => e.Level == level && e.Text.Contains(fragment, StringComparison.Ordinal));

    public void Clear() => _entries.Clear();
}
