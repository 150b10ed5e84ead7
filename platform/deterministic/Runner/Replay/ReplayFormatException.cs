namespace Vallorin.Deterministic;

/// <summary>A replay that cannot be read or does not describe a playable recording (or whose file is gone).</summary>
public sealed class ReplayFormatException : JsonFileException
{
    /// <summary>What the faults name as the file: a record is read from text, wherever it was stored.</summary>
    public const string FileName = "replay";

    public ReplayFormatException(string? field, string reason, Exception? inner = null)
        : base(FileName, field, reason, inner)
    {
    }

    private ReplayFormatException(string reason, bool missing)
        : base(FileName, null, reason, null) => IsMissing = missing;

    /// <summary>The replay's file does not exist (the folder was removed or never held one).</summary>
    public bool IsMissing { get; }

    /// <summary>The reader's fault for replay records.</summary>
    public static JsonFault Fault { get; } = (_, field, reason, inner) => new ReplayFormatException(field, reason, inner);

    /// <summary>The fault for a replay folder without its file.</summary>
    public static ReplayFormatException Missing(string path) => new($"{path} does not exist", missing: true);
}
