using Vallorin.Engine;
using Vallorin.Engine.Content;
using Vallorin.Scenes;

namespace Vallorin.Client;

/// <summary>Scene changes by content reference through the content system: the scene asset names the scene to build.</summary>
public sealed class ContentSceneLoader(ContentSystem content) : IRemoteSceneLoader
{
    public IRemoteSceneLoad LoadSceneAsync(RemoteSceneReference reference, LoadSceneMode mode, bool activateOnLoad, int priority) =>
        new Load(content.LoadSceneAsync(new ContentReference(reference.RuntimeKey), mode, activateOnLoad, priority));

    private sealed class Load(ContentSceneHandle handle) : IRemoteSceneLoad
    {
        public float PercentComplete => handle.PercentComplete;

        // A failed load is over too: the scene manager must not wait for it for ever.
        public bool IsDone => handle.IsDone;

        public void ActivateAsync() => handle.ActivateAsync();
    }
}
