namespace Vallorin.Engine.Content;

/// <summary>A reference to an asset of the content catalogue, by its address (the asset's GUID as text).</summary>
public readonly record struct ContentReference(string? RuntimeKey)
{
    /// <summary>Form only: a non-empty key of letters, digits, '-', '_' and '.'. Whether it exists is the catalogue's business.</summary>
    public bool RuntimeKeyIsValid() => IsWellFormed(RuntimeKey);

    public static bool IsWellFormed(string? key) =>
        key is { Length: > 0 and <= 64 } && key.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.') && key.Trim('.').Length > 0;

    public override string ToString() => RuntimeKey is null ? "[empty reference]" : $"[{RuntimeKey}]";
}
