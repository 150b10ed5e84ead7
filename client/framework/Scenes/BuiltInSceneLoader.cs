using Vallorin.Engine;

namespace Vallorin.Scenes;

/// <summary>
/// Serves scene references from the scenes registered with the engine, the reference's key being the scene name; it
/// stands in for the remote content system, which holds no scenes of its own yet.
/// </summary>
public sealed class BuiltInSceneLoader : IRemoteSceneLoader
{
    public IRemoteSceneLoad LoadSceneAsync(RemoteSceneReference reference, LoadSceneMode mode, bool activateOnLoad, int priority)
    {
        var operation = SceneManager.LoadSceneAsync(reference.RuntimeKey, mode);
        operation.priority = priority;
        operation.AllowActivation = activateOnLoad;
        return new Load(operation);
    }

    private sealed class Load(AsyncOperation operation) : IRemoteSceneLoad
    {
        public float PercentComplete => operation.Progress;

        public bool IsDone => operation.IsDone;

        public void ActivateAsync() => operation.AllowActivation = true;
    }
}
