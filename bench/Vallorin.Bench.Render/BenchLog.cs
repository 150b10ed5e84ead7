using Vallorin.Engine;

namespace Vallorin.Bench.Render;

/// <summary>Engine warnings and errors go to standard error, beside the figures.</summary>
public static class BenchLog
{
    public static void Write(LogEntry entry)
    {
        if (entry.Level != LogLevel.Message) Console.Error.WriteLine($"[{entry.Level}] {entry.Text}");
    }
}
