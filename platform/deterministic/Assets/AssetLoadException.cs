namespace Vallorin.Deterministic;

/// <summary>A content file that cannot be read: names the file and, where one is at fault, the field.</summary>
public sealed class AssetLoadException : Exception
{
    public AssetLoadException(string filePath, string? field, string reason, Exception? inner = null)
        : base(Format(filePath, field, reason), inner)
    {
        FilePath = filePath;
        Field = field;
        Reason = reason;
    }

    public string FilePath { get; }

    /// <summary>Dotted path of the field at fault ("Stats.Items[2].Damage"), or null for the file as a whole.</summary>
    public string? Field { get; }

    public string Reason { get; }

    private static string Format(string filePath, string? field, string reason) =>
        field is null ? $"{filePath}: {reason}" : $"{filePath}: field '{field}': {reason}";
}
