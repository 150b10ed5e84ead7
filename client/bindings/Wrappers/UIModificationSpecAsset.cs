using Vallorin.Engine;
using Vallorin.Engine.UI;

namespace Vallorin.Client.Bindings;

/// <summary>The engine-side half of an interface modification: the interface objects it acts on, registered by their views.</summary>
public partial class UIModificationSpecAsset
{
    private readonly List<GameObject> _registered = [];

    public IReadOnlyList<GameObject> Registered => _registered;

    public void Register(GameObject target) => _registered.Add(target);

    public void UnRegister(GameObject target) => _registered.Remove(target);

    public virtual void Added() { }

    public virtual void Removed() { }
}

/// <summary>Hides its objects: their group's opacity to 0 and every card overlay under them off; and back.</summary>
public partial class HideUISpecAsset
{
    public override void Added() => Apply(shown: false);

    public override void Removed() => Apply(shown: true);

    private void Apply(bool shown)
    {
        foreach (var target in Registered)
        {
            if (target.GetComponent<CanvasGroup>() is { } group) group.alpha = shown ? 1 : 0;
            foreach (var overlay in target.GetComponentsInChildren<Hud.HudEffect>(includeInactive: true)) overlay.SetActive(shown);
        }
    }
}

/// <summary>Blocks interaction with its objects: their group and ray caster off; and back.</summary>
public partial class DisableInteractionsUISpecAsset
{
    public override void Added() => Apply(interactable: false);

    public override void Removed() => Apply(interactable: true);

    private void Apply(bool interactable)
    {
        foreach (var target in Registered)
        {
            if (target.GetComponent<CanvasGroup>() is { } group) group.interactable = interactable;
            if (target.GetComponent<GraphicRaycaster>() is { } raycaster) raycaster.enabled = interactable;
        }
    }
}
