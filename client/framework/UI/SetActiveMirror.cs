using Vallorin.Engine;

namespace Vallorin.Framework.UI;

/// <summary>Copies one object's own active flag (not its hierarchy state) to others, from start and then every frame.</summary>
public sealed class SetActiveMirror : Behaviour
{
    public GameObject? gameObjectToMirror;
    public readonly List<GameObject> gameObjectsToSetActive = [];

    protected override void Start() => Mirror();

    protected override void Update() => Mirror();

    private void Mirror()
    {
        if (!gameObjectToMirror.Exists()) return;
        var active = gameObjectToMirror.activeSelf;
        foreach (var go in gameObjectsToSetActive)
            if (go.Exists()) go.SetActive(active);
    }
}
