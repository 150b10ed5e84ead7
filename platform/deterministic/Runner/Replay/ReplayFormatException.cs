namespace Vallorin.Deterministic;

/// <summary>A replay record that cannot be read or does not describe a playable recording.</summary>
public sealed class ReplayFormatException : JsonFileException
{
    /// <summary>What the faults name as the file: a record is read from text, wherever it was stored.</summary>
    public const string FileName = "replay";

    public ReplayFormatException(string? field, string reason, Exception? inner = null)
        : base(FileName, field, reason, inner)
    {
    }

    /// <summary>The reader's fault for replay records.</summary>
    public static JsonFault Fault { get; } = (_, field, reason, inner) => new ReplayFormatException(field, reason, inner);
}
