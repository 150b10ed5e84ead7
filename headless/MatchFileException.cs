using Vallorin.Simulation;

namespace Vallorin.Headless;

/// <summary>A match file that cannot be run: names the file and the field at fault.</summary>
public sealed class MatchFileException : Exception
{
    public MatchFileException(string file, string? field, string reason, Exception? inner = null)
        : base(field is null ? $"{file}: {reason}" : $"{file}: field '{field}': {reason}", inner)
    {
        File = file;
        Field = field;
    }

    public string File { get; }

    public string? Field { get; }
}
