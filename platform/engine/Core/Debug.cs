/*
 * Turns each message into text and sends it to the engine current on the calling thread, so a
 * thread without one writes to standard error even while an engine runs elsewhere.
 */
namespace Vallorin.Engine;

/// <summary>Logging through the current engine; before any engine exists, lines go to standard error.</summary>
public static class Debug
{
    public static void Log(object? message) => Write(LogLevel.Message, message?.ToString() ?? "Null");
    public static void LogWarning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "Null");
    public static void LogError(object? message) => Write(LogLevel.Error, message?.ToString() ?? "Null");
    public static void LogException(Exception exception) => Write(LogLevel.Error, exception.ToString());
    /// <summary>
    /// Invariant culture keeps 1.5 as "1.5" on every system; a malformed format throws before
    /// anything is written.
    /// </summary>
    public static void LogFormat(string format, params object?[] args) =>
        Write(LogLevel.Message, string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));

    private static void Write(LogLevel level, string text)
    {
        if (Engine.CurrentOrNull is { } engine) engine.Log.Write(level, text);
        else Console.Error.WriteLine($"[{level}] {text}");
    }
}
