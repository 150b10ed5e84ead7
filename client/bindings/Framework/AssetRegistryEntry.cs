using Vallorin.Deterministic;

namespace Vallorin.Client.Bindings;

/// <summary>One asset known to the engine-side registry: its GUID and source, and its wrapper once loaded.</summary>
public sealed class AssetRegistryEntry
{
    private Func<AssetWrapperBase>? _load;
    private AssetWrapperBase? _wrapper;
    private bool _loading;

    internal AssetRegistryEntry(AssetGuid guid, string path, string source, Func<AssetWrapperBase> load)
    {
        Guid = guid;
        Path = path;
        Source = source;
        _load = load;
    }

    internal AssetRegistryEntry(AssetWrapperBase wrapper, string path, string source)
    {
        Guid = wrapper.AssetObject?.Guid ?? AssetGuid.Invalid;
        Path = path;
        Source = source;
        _wrapper = wrapper;
    }

    public AssetGuid Guid { get; }

    /// <summary>Content-relative path without extension.</summary>
    public string Path { get; }

    /// <summary>The file the entry comes from, or "(code)".</summary>
    public string Source { get; }

    public bool IsLoaded => _wrapper is not null;

    /// <summary>The wrapper, or null while the entry is not loaded.</summary>
    public AssetWrapperBase? Wrapper => _wrapper;

    /// <summary>Loads the entry on the calling thread if it is not loaded yet, and gives its wrapper.</summary>
    public AssetWrapperBase Load()
    {
        if (_wrapper is not null)
        {
            return _wrapper;
        }
        if (_loading)
        {
            throw new AssetLoadException(Source, null, "refers to itself through its engine-only references");
        }
        _loading = true;
        try
        {
            _wrapper = _load!();
            _load = null;
            return _wrapper;
        }
        finally
        {
            _loading = false;
        }
    }
}
