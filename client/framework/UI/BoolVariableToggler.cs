using Vallorin.Audio;
using Vallorin.Engine;
using Vallorin.Engine.UI;
using Vallorin.Framework.DataAssets.Variables;

namespace Vallorin.Framework.UI;

/// <summary>Binds the toggle on its object to a flag, and plays a cue for each way it is turned.</summary>
public sealed class BoolVariableToggler : Behaviour
{
    public BoolVariable? boolToToggle;
    public AudioCue? toggleOnCue;
    public AudioCue? toggleOffCue;
    [NonSerialized] private Toggle? _toggle;

    protected override void Awake() => _toggle = GetComponent<Toggle>();

    protected override void Start()
    {
        if (_toggle is null) return;
        // Set before binding: showing the stored value is not a change of it.
        if (boolToToggle != null) _toggle.isOn = boolToToggle.Value;
        _toggle.onValueChanged.AddListener(Changed);
    }

    protected override void OnDestroy() => _toggle?.onValueChanged.RemoveListener(Changed);

    private void Changed(bool on)
    {
        if (boolToToggle != null) boolToToggle.Value = on;
        (on ? toggleOnCue : toggleOffCue)?.Play();
    }
}
