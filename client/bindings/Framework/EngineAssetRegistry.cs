using Vallorin.Deterministic;
using Vallorin.Engine;

namespace Vallorin.Client.Bindings;

/// <summary>
/// The engine-side registry of content: every asset file becomes an entry, found by GUID and loaded on demand into
/// its wrapper. The simulation assets of all entries form the catalog that the client's matches are started with, so
/// the client's wrapper and the simulation's asset are one object. One registry per engine.
/// </summary>
public sealed class EngineAssetRegistry
{
    private readonly Dictionary<AssetGuid, AssetRegistryEntry> _byGuid = [];
    private readonly List<AssetRegistryEntry> _entries = [];
    private readonly AssetLoader _loader = new();

    public EngineAssetRegistry() => ContentTypes.Register();

    /// <summary>The registry of the current engine, or null when no engine is current on this thread.</summary>
    public static EngineAssetRegistry? Current => Vallorin.Engine.Engine.CurrentOrNull?.Context.Get<EngineAssetRegistry>();

    /// <summary>Every entry in the order it was added.</summary>
    public IReadOnlyList<AssetRegistryEntry> Entries => _entries;

    /// <summary>The entry of a GUID, or null.</summary>
    public AssetRegistryEntry? FindEntry(AssetGuid guid) => _byGuid.GetValueOrDefault(guid);

    /// <summary>
    /// Registers every .json file below <paramref name="root"/> (ordinal order of relative paths) without loading
    /// them. Only each file's <c>$type</c> and <c>$guid</c> are read now; a malformed header throws.
    /// </summary>
    public EngineAssetRegistry AddFolder(string root)
    {
        if (!Directory.Exists(root))
        {
            throw new DirectoryNotFoundException($"Content folder '{root}' does not exist.");
        }
        var files = Directory.EnumerateFiles(root, "*" + AssetLoader.FileExtension, SearchOption.AllDirectories)
            .Select(f => (File: f, Relative: System.IO.Path.GetRelativePath(root, f).Replace('\\', '/')))
            .OrderBy(f => f.Relative, StringComparer.Ordinal);
        foreach (var (file, relative) in files)
        {
            AddFile(file, relative[..^AssetLoader.FileExtension.Length]);
        }
        return this;
    }

    /// <summary>Registers one asset file (plain asset or wrapper form, see <see cref="WrapperFileReader"/>).</summary>
    public AssetRegistryEntry AddFile(string filePath, string assetPath)
    {
        var json = ReadText(filePath);
        var guid = WrapperFileReader.ReadGuid(json, filePath);
        return Add(new AssetRegistryEntry(guid, assetPath, filePath,
            () => WrapperFileReader.Read(json, filePath, assetPath, _loader, this)));
    }

    /// <summary>Registers a wrapper made in code, already loaded.</summary>
    public AssetRegistryEntry Add(AssetWrapperBase wrapper, string path = "")
    {
        ArgumentNullException.ThrowIfNull(wrapper);
        var asset = wrapper.AssetObject
            ?? throw new ArgumentException($"{wrapper.GetType().Name} '{wrapper.name}' has no settings to register.", nameof(wrapper));
        _loader.Add(asset);
        return Add(new AssetRegistryEntry(wrapper, path, "(code)"));
    }

    /// <summary>
    /// Loads every entry and builds the simulation's catalog from their assets, validating GUIDs and references
    /// (<see cref="AssetValidationException"/> lists every problem).
    /// </summary>
    public AssetCatalog BuildCatalog()
    {
        foreach (var entry in _entries)
        {
            entry.Load();
        }
        return _loader.Build();
    }

    /// <summary>
    /// The wrapper of <paramref name="asset"/> in the current engine's registry if it is a <typeparamref name="TWrapper"/>;
    /// null for a null asset, an unknown GUID or a wrapper of another type. Loads the entry if needed.
    /// </summary>
    public static TWrapper? FindWrapper<TWrapper>(AssetObject? asset) where TWrapper : AssetWrapperBase =>
        asset is null ? null : Current?.FindWrapper<TWrapper>(asset.Guid);

    /// <summary>The wrapper registered for a GUID if it is a <typeparamref name="TWrapper"/>, loading it if needed.</summary>
    public TWrapper? FindWrapper<TWrapper>(AssetGuid guid) where TWrapper : AssetWrapperBase =>
        FindEntry(guid)?.Load() as TWrapper;

    private AssetRegistryEntry Add(AssetRegistryEntry entry)
    {
        _entries.Add(entry);
        // A repeated GUID keeps its first entry here; the catalog build reports the repetition.
        _byGuid.TryAdd(entry.Guid, entry);
        return entry;
    }

    private static string ReadText(string filePath) => AssetLoader.ReadFile(filePath);
}
