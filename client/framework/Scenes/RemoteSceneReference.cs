namespace Vallorin.Scenes;

/// <summary>A scene held by the remote content system, named by its content key.</summary>
public readonly record struct RemoteSceneReference(string RuntimeKey)
{
    public bool RuntimeKeyIsValid() => !string.IsNullOrWhiteSpace(RuntimeKey);

    public override string ToString() => RuntimeKey;
}
