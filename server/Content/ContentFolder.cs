namespace Vallorin.Server.Content;

/// <summary>Finds the game's content folder as the game does: VALLORIN_CONTENT, then "content" beside the program or above it.</summary>
public static class ContentFolder
{
    public static string? Find()
    {
        var fromEnvironment = Environment.GetEnvironmentVariable("VALLORIN_CONTENT");
        if (!string.IsNullOrEmpty(fromEnvironment) && Directory.Exists(fromEnvironment)) return fromEnvironment;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "simulation"))) return candidate;
        }
        return null;
    }
}
