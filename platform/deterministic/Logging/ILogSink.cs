namespace Vallorin.Deterministic;

/// <summary>Receives every line written through <see cref="Log"/>.</summary>
public interface ILogSink
{
    void Write(in LogLine line);
}
