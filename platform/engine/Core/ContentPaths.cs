namespace Vallorin.Engine;

/// <summary>Finds the content folder: VALLORIN_CONTENT, then "content" beside the program, then up the folder tree.</summary>
public static class ContentPaths
{
    public static string? Find()
    {
        var fromEnvironment = Environment.GetEnvironmentVariable("VALLORIN_CONTENT");
        if (!string.IsNullOrEmpty(fromEnvironment) && Directory.Exists(fromEnvironment)) return fromEnvironment;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "fonts"))) return candidate;
        }
        return null;
    }
}
