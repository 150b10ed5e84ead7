namespace Vallorin.Engine.Storage;

/// <summary>Resources by path: factories registered by builders, then text files under the content folder.</summary>
public sealed class ResourceRegistry(string? contentRoot)
{
    private readonly List<(string Path, Type Type, Func<object> Factory)> _entries = [];

    public string? ContentRoot { get; } = contentRoot;

    /// <summary>Registers a factory; each load calls it (templates are then copied by the caller as needed).</summary>
    public void Register<T>(string path, Func<T> factory) where T : class => _entries.Add((Normalize(path), typeof(T), factory));

    /// <summary>The first resource at the path assignable to T; else a content text file; else null.</summary>
    public T? Load<T>(string path) where T : class
    {
        var p = Normalize(path);
        foreach (var e in _entries)
            if (e.Path == p && typeof(T).IsAssignableFrom(e.Type) && e.Factory() is T t) return t;
        if (typeof(T) == typeof(TextAsset) && ReadContent(p) is { } text) return (T)(object)text;
        return null;
    }

    /// <summary>Every resource of type T at the path or below it, in registration order.</summary>
    public T[] LoadAll<T>(string path) where T : class
    {
        var p = Normalize(path);
        var list = new List<T>();
        foreach (var e in _entries)
            if ((p.Length == 0 || e.Path == p || e.Path.StartsWith(p + "/", StringComparison.Ordinal)) && typeof(T).IsAssignableFrom(e.Type) && e.Factory() is T t)
                list.Add(t);
        return [.. list];
    }

    private TextAsset? ReadContent(string path)
    {
        if (ContentRoot is null || path.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(path)) return null;
        foreach (var candidate in new[] { path, path + ".json", path + ".txt" })
        {
            var full = Path.Combine(ContentRoot, candidate);
            if (File.Exists(full)) return new TextAsset(path, CappedFile.ReadText(full, CappedFile.MaxTextBytes, "text resource"));
        }
        return null;
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');
}

/// <summary>A text file loaded by path.</summary>
public sealed record TextAsset(string name, string text);
