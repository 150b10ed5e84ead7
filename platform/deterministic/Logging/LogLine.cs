/*
 * Pairs a level with its message and prints both together.
 */
namespace Vallorin.Deterministic;

/// <summary>One logged line.</summary>
public readonly record struct LogLine(LogLevel Level, string Message)
{
    public override string ToString() => $"[{Level}] {Message}";
}
