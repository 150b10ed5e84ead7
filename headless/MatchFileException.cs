using Vallorin.Deterministic;

namespace Vallorin.Headless;

/// <summary>A match file that cannot be run: names the file and the field at fault.</summary>
public sealed class MatchFileException : JsonFileException
{
    public MatchFileException(string file, string? field, string reason, Exception? inner = null)
        : base(file, field, reason, inner)
    {
    }

    /// <summary>The reader's fault for match files.</summary>
    public static JsonFault Fault { get; } = (file, field, reason, inner) => new MatchFileException(file, field, reason, inner);
}
