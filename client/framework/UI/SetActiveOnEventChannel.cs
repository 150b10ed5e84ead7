using Vallorin.Engine;
using Vallorin.Engine.UI;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Hud;

namespace Vallorin.Framework.UI;

/// <summary>
/// A panel that opens when its channel is raised. With <see cref="matchCanvas"/> the panel's parent layer and this
/// object's own layer follow the panel; with <see cref="shouldForOnEnableIfAlreadyEnabled"/> an open panel is closed
/// and opened again, so that what reacts to its opening runs again.
/// </summary>
public class SetActiveOnEventChannel : Behaviour
{
    public VoidEventChannel? eventChannel;
    public GameObject? panel;
    public bool matchCanvas;
    public bool shouldForOnEnableIfAlreadyEnabled;

    [NonSerialized] private bool _registered;

    protected override void Awake()
    {
        if (eventChannel != null)
        {
            eventChannel.Register(Show);
            _registered = true;
        }
        if (matchCanvas && panel != null && panel.GetComponent<ToggleParentCanvas>() is null) panel.AddComponent<ToggleParentCanvas>();
        Visibility(false);
    }

    protected override void OnDestroy()
    {
        if (_registered) eventChannel?.UnRegister(Show);
    }

    public void Visibility(bool visible)
    {
        panel?.SetActive(visible);
        if (matchCanvas && GetComponent<Canvas>() is { } canvas) canvas.enabled = visible;
    }

    public virtual void Show()
    {
        if (shouldForOnEnableIfAlreadyEnabled) Visibility(false);
        Visibility(true);
    }

    /// <summary>For activators that listen on typed channels: the asset is not looked at.</summary>
    public void ShowWithData(DataAsset? data) => Show();
}
