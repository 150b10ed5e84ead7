namespace Vallorin.Deterministic;

/// <summary>
/// Loads content: one JSON file per asset. Files are read as they are added (a malformed one throws an
/// <see cref="AssetLoadException"/> naming it and its field); <see cref="Validate"/> then lists every repeated
/// GUID and every reference that does not resolve to an asset of the right type, and <see cref="Build"/>
/// turns a clean set into a catalog.
/// </summary>
public sealed class AssetLoader
{
    public const string FileExtension = ".json";

    private readonly List<(AssetObject Asset, string FilePath)> _assets = [];
    private readonly List<AssetReference> _references = [];
    private readonly List<TemplateNeed> _templateNeeds = [];

    public IReadOnlyList<AssetObject> Assets => _assets.Select(a => a.Asset).ToList();

    public IReadOnlyList<AssetReference> References => _references;

    /// <summary>Lets content name a component prototype class by its component's name.</summary>
    public static void RegisterPrototypeType(string componentName, Type prototypeType) =>
        AssetTypeRegistry.RegisterPrototypeType(componentName, prototypeType);

    /// <summary>Reads one asset from JSON text. <paramref name="assetPath"/> becomes its <see cref="AssetObject.Path"/>.</summary>
    public AssetObject LoadJson(string json, string filePath, string assetPath)
    {
        ArgumentNullException.ThrowIfNull(json);
        var asset = AssetJsonReader.Read(json, filePath, assetPath, out var references, out var templateNeeds);
        _assets.Add((asset, filePath));
        _references.AddRange(references);
        _templateNeeds.AddRange(templateNeeds);
        return asset;
    }

    /// <summary>The most bytes one content file may hold; the largest shipped one holds a few kilobytes.</summary>
    public const long MaxFileBytes = 4 << 20;

    public AssetObject LoadFile(string filePath, string assetPath) => LoadJson(ReadFile(filePath), filePath, assetPath);

    /// <summary>A content file's text, read through the cap; a file that is no file or too large names itself.</summary>
    public static string ReadFile(string filePath)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        var bytes = BoundedFile.TryRead(filePath, MaxFileBytes, "content file", out var reason)
            ?? throw new AssetLoadException(filePath, null, reason);
        return BoundedFile.Text(bytes);
    }

    /// <summary>Loads every .json file below <paramref name="root"/>, in ordinal order of their relative paths.</summary>
    public AssetLoader LoadFolder(string root)
    {
        if (!Directory.Exists(root))
        {
            throw new DirectoryNotFoundException($"Content folder '{root}' does not exist.");
        }
        var files = Directory.EnumerateFiles(root, "*" + FileExtension, SearchOption.AllDirectories)
            .Select(f => (File: f, Relative: System.IO.Path.GetRelativePath(root, f).Replace('\\', '/')))
            .OrderBy(f => f.Relative, StringComparer.Ordinal);
        foreach (var (file, relative) in files)
        {
            LoadFile(file, relative[..^FileExtension.Length]);
        }
        return this;
    }

    /// <summary>Adds an asset built in code (its references are not checked).</summary>
    public AssetLoader Add(AssetObject asset, string source = "(code)")
    {
        ArgumentNullException.ThrowIfNull(asset);
        _assets.Add((asset, source));
        return this;
    }

    /// <summary>Every problem of the loaded set: invalid or repeated GUIDs, unresolved or mistyped references.</summary>
    public IReadOnlyList<AssetProblem> Validate()
    {
        var problems = new List<AssetProblem>();
        var byGuid = new Dictionary<AssetGuid, (AssetObject Asset, string FilePath)>();
        foreach (var entry in _assets)
        {
            var guid = entry.Asset.Guid;
            if (!guid.IsValid || guid.IsDynamic)
            {
                problems.Add(new AssetProblem(entry.FilePath, AssetJsonReader.GuidKey, $"{guid.Value} is not a valid static GUID"));
            }
            else if (!byGuid.TryAdd(guid, entry))
            {
                problems.Add(new AssetProblem(entry.FilePath, AssetJsonReader.GuidKey,
                    $"GUID {guid.Value} is already used by {byGuid[guid].FilePath}"));
            }
        }
        foreach (var reference in _references)
        {
            if (!byGuid.TryGetValue(reference.Target, out var target))
            {
                problems.Add(new AssetProblem(reference.FilePath, reference.Field,
                    $"references GUID {reference.Target.Value}, which no asset has"));
            }
            else if (!reference.ExpectedType.IsInstanceOfType(target.Asset))
            {
                problems.Add(new AssetProblem(reference.FilePath, reference.Field,
                    $"references GUID {reference.Target.Value}, a {target.Asset.GetType().Name} ({target.FilePath}), where a {reference.ExpectedType.Name} is expected"));
            }
        }
        foreach (var need in _templateNeeds)
        {
            if (byGuid.TryGetValue(need.Target, out var target) && target.Asset is EntityTemplate template
                && need.Components.Where(c => !template.Prototypes.Any(p => p?.ComponentType == c)).Select(c => c.Name).ToList() is { Count: > 0 } missing)
            {
                problems.Add(new AssetProblem(need.FilePath, need.Field,
                    $"references template {need.Target.Value} ({target.FilePath}), which holds no {string.Join(" or ", missing)}; "
                    + $"what it is used for reads {string.Join(", ", need.Components.Select(c => c.Name))}"));
            }
        }
        return problems;
    }

    /// <summary>Validates and builds the catalog; throws <see cref="AssetValidationException"/> listing every problem.</summary>
    public AssetCatalog Build()
    {
        var problems = Validate();
        if (problems.Count > 0)
        {
            throw new AssetValidationException(problems);
        }
        return AssetCatalog.Create(_assets.Select(a => a.Asset));
    }
}
