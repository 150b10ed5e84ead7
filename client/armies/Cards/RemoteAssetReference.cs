using Vallorin.Engine;

namespace Vallorin.Armies;

/// <summary>A reference to content loaded on demand (content: <c>{"key": "resource/path"}</c>); an empty key is no reference.</summary>
public sealed class RemoteAssetReference<T>
    where T : class
{
    public string key = "";

    public bool RuntimeKeyIsValid() => key.Length > 0;
}

/// <summary>Loads referenced content and reports the result, possibly on a later frame, on the main thread.</summary>
public interface IRemoteAssetLoader
{
    void Load<T>(RemoteAssetReference<T> reference, Action<T?> completed)
        where T : class;
}

/// <summary>Loads from the engine's resources and reports at once.</summary>
public sealed class ResourceAssetLoader : IRemoteAssetLoader
{
    public static readonly ResourceAssetLoader Instance = new();

    public void Load<T>(RemoteAssetReference<T> reference, Action<T?> completed)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(reference);
        ArgumentNullException.ThrowIfNull(completed);
        completed(reference.RuntimeKeyIsValid() ? Resources.Load<T>(reference.key) : null);
    }
}
