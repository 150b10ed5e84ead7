namespace Vallorin.Engine.Fonts;

/// <summary>Loads the shipped fonts from the content folder: Noto Sans for Latin text, Droid Sans Fallback for CJK.</summary>
public static class FontLibrary
{
    public const string LatinFile = "fonts/NotoSans-Regular.ttf";
    public const string FallbackFile = "fonts/DroidSansFallbackFull.ttf";

    /// <summary>The default UI font; a file-less face when the content folder or its fonts are missing.</summary>
    public static Font LoadDefault(string? contentRoot, EngineLog log)
    {
        var faces = new List<FontFace>();
        foreach (var file in new[] { LatinFile, FallbackFile })
        {
            if (contentRoot is null) break;
            var path = Path.Combine(contentRoot, file);
            if (!File.Exists(path))
            {
                log.Write(LogLevel.Warning, $"font file '{path}' is missing");
                continue;
            }
            try
            {
                faces.Add(FontFace.Load(path));
            }
            catch (InvalidDataException e)
            {
                log.Write(LogLevel.Error, e.Message);
            }
        }
        if (faces.Count == 0) faces.Add(FontFace.Fallback());
        return new Font("Default", [.. faces]);
    }
}
