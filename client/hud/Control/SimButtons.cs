using Vallorin.Audio;
using Vallorin.Engine;
using Vallorin.Engine.EventSystems;
using Vallorin.Framework.DataAssets.EventChannels;

namespace Vallorin.Hud;

/// <summary>A HUD control whose state the input poll reads.</summary>
public interface SimButton
{
    bool GetButtonPressed();
}

/// <summary>A control that reads pressed on every poll while it is held down.</summary>
public class OnPressSimButton : Behaviour, SimButton, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IPointerClickHandler
{
    private bool _pressed;
    public AudioCue? audioCue;
    public VoidEventChannel? onPressEventChannel;

    public void OnPointerDown(PointerEventData eventData)
    {
        _pressed = true;
        audioCue?.Play();
        onPressEventChannel?.Raise();
    }

    public void OnPointerUp(PointerEventData eventData) => _pressed = false;

    public void OnPointerExit(PointerEventData eventData) => _pressed = false;

    // Taking the click keeps this object the click's target; the engine hands it to every handler here, so an
    // engine button on the same object still runs its own click handlers without being called again.
    public void OnPointerClick(PointerEventData eventData) { }

    public bool GetButtonPressed()
    {
        if (gameObject.activeInHierarchy) return _pressed;
        _pressed = false;
        return false;
    }
}

/// <summary>A control whose click reads pressed on exactly one poll.</summary>
public class OnClickSimButton : Behaviour, SimButton, IPointerClickHandler
{
    private bool _pressed;
    public AudioCue? audioCue;
    public VoidEventChannel? onPressEventChannel;

    public void OnPointerClick(PointerEventData eventData)
    {
        _pressed = true;
        audioCue?.Play();
        onPressEventChannel?.Raise();
    }

    public bool GetButtonPressed()
    {
        var pressed = _pressed && gameObject.activeInHierarchy;
        _pressed = false;
        return pressed;
    }
}
