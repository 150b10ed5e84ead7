namespace Vallorin.Deterministic;

/// <summary>
/// A JSON file that cannot be read: names the file and, where one is at fault, the JSON path of the field
/// ("Stats.Items[2].Damage"). Every strict reader reports its faults in this one wording.
/// </summary>
public class JsonFileException : Exception
{
    public JsonFileException(string file, string? field, string reason, Exception? inner = null)
        : base(field is null ? $"{file}: {reason}" : $"{file}: field '{field}': {reason}", inner)
    {
        File = file;
        Field = field;
        Reason = reason;
    }

    public string File { get; }

    /// <summary>The JSON path of the field at fault, or null for the file as a whole.</summary>
    public string? Field { get; }

    public string Reason { get; }
}

/// <summary>Makes a reader's own kind of <see cref="JsonFileException"/>, so its callers can tell whose file failed.</summary>
public delegate JsonFileException JsonFault(string file, string? field, string reason, Exception? inner);
