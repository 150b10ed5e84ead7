namespace Vallorin.Deterministic;

/// <summary>A content file that cannot be read: names the file and, where one is at fault, the field.</summary>
public sealed class AssetLoadException : JsonFileException
{
    public AssetLoadException(string filePath, string? field, string reason, Exception? inner = null)
        : base(filePath, field, reason, inner)
    {
    }

    /// <summary>The reader's fault for content files.</summary>
    public static JsonFault Fault { get; } = (file, field, reason, inner) => new AssetLoadException(file, field, reason, inner);

    public string FilePath => File;
}
