namespace Vallorin.Deterministic;

/// <summary>
/// Base class of every asset. Assets are shared by all frames and must not change once loaded;
/// behaviour (virtual methods, delegates bound in <see cref="Loaded"/>) is welcome, mutable state is not.
/// </summary>
public abstract class AssetObject
{
    private AssetGuid _guid;
    private string _path = "";

    public AssetGuid Guid
    {
        get => _guid;
        init => _guid = value;
    }

    /// <summary>Content-relative path without extension, with '/' separators ("units/archer").</summary>
    public string Path
    {
        get => _path;
        init => _path = value ?? "";
    }

    /// <summary>Last segment of <see cref="Path"/>.</summary>
    public string Name => _path[(_path.LastIndexOf('/') + 1)..];

    /// <summary>Called once after every asset of a load is present, in GUID order: resolve references here.</summary>
    public virtual void Loaded(IAssetResolver resolver)
    {
    }

    public override string ToString() => $"{GetType().Name} {_guid} '{_path}'";

    internal void AssignIdentity(AssetGuid guid, string path)
    {
        _guid = guid;
        _path = path;
    }

    internal void AssignGuid(AssetGuid guid) => _guid = guid;
}
