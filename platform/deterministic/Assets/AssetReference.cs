namespace Vallorin.Deterministic;

/// <summary>A reference found while reading a content file, kept for the validation pass.</summary>
public sealed record AssetReference(string FilePath, string Field, AssetGuid Target, Type ExpectedType);
