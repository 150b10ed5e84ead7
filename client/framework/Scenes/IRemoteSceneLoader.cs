using Vallorin.Engine;

namespace Vallorin.Scenes;

/// <summary>A scene load through the remote content system: held at 0.9 until activated, done once the scene is in.</summary>
public interface IRemoteSceneLoad
{
    float PercentComplete { get; }

    bool IsDone { get; }

    void ActivateAsync();
}

/// <summary>Loads scenes by remote content reference.</summary>
public interface IRemoteSceneLoader
{
    IRemoteSceneLoad LoadSceneAsync(RemoteSceneReference reference, LoadSceneMode mode, bool activateOnLoad, int priority);
}
