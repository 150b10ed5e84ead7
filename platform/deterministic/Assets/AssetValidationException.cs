namespace Vallorin.Deterministic;

/// <summary>Loaded content that does not hang together: repeated GUIDs, references that do not resolve.</summary>
public sealed class AssetValidationException : Exception
{
    public AssetValidationException(IReadOnlyList<AssetProblem> problems)
        : base($"{problems.Count} content problem(s):{Environment.NewLine}{string.Join(Environment.NewLine, problems)}")
    {
        Problems = problems;
    }

    public IReadOnlyList<AssetProblem> Problems { get; }
}
