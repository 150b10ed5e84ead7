namespace Vallorin.Engine;

/// <summary>
/// A data asset: a named object that lives for the whole run of its engine (channels, variables, settings). Its name
/// forms stored keys, so it stays stable. Every instance is listed in its engine's registry.
/// </summary>
public abstract class DataAsset : EngineObject
{
    private string _name = "";

    protected DataAsset()
    {
        if (Engine.CurrentOrNull is { } engine) engine.Context.Get<DataAssetRegistry>().Add(this);
    }

    public override string name
    {
        get => _name;
        set => _name = value;
    }

    /// <summary>Makes an asset of type T with the given name, registered in the current engine.</summary>
    public static T CreateInstance<T>(string name = "") where T : DataAsset, new() => new() { name = name.Length > 0 ? name : typeof(T).Name };

    /// <summary>Every data asset of type T made in the current engine, in creation order.</summary>
    public static T[] FindAll<T>() where T : class => Engine.Current.Context.Get<DataAssetRegistry>().All<T>();
}

/// <summary>The data assets of one engine.</summary>
internal sealed class DataAssetRegistry
{
    private readonly List<DataAsset> _assets = [];

    public void Add(DataAsset asset) => _assets.Add(asset);

    public T[] All<T>() where T : class => [.. _assets.Where(a => !a.IsDestroyed).OfType<T>()];
}
