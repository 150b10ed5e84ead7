namespace Vallorin.Deterministic;

/// <summary>One finding of the validation pass over a set of loaded assets.</summary>
public sealed record AssetProblem(string FilePath, string? Field, string Message)
{
    public override string ToString() => Field is null ? $"{FilePath}: {Message}" : $"{FilePath}: field '{Field}': {Message}";
}
