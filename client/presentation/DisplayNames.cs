namespace Vallorin.Presentation;

/// <summary>How a player's display name is shown over the units.</summary>
public static class DisplayNames
{
    /// <summary>The length of the uniqueness tag the backend appends to every display name.</summary>
    public const int TagLength = 4;

    /// <summary>
    /// The name without its last four characters (the tag); null or empty stays as it is, and a name shorter than
    /// the tag is returned unchanged.
    /// </summary>
    public static string? Short(string? name) =>
        string.IsNullOrEmpty(name) || name.Length < TagLength ? name : name[..^TagLength];
}
