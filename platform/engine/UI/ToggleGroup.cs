/*
 * Tracks registered toggles and switches the others off when one reports that it is on. It does
 * not turn one on itself; the rule against switching off the last one is enforced in Toggle, which
 * reads allowSwitchOff and ActiveToggles.
 */
namespace Vallorin.Engine.UI;

/// <summary>Keeps at most one of its toggles on (exactly one unless switching off is allowed).</summary>
public sealed class ToggleGroup : Behaviour
{
    public bool allowSwitchOff;

    [NonSerialized] private readonly List<Toggle> _toggles = [];

    internal void RegisterToggle(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void UnregisterToggle(Toggle t) => _toggles.Remove(t);

    internal void NotifyToggleOn(Toggle on, bool notify = true)
    {
        // Loops over a copy, since a listener may register or unregister toggles meanwhile.
        foreach (var t in _toggles.ToArray())
        {
            if (t == on || !t.isOn) continue;
            if (notify) t.isOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn() => _toggles.Exists(t => t.isOn);

    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.isOn).ToArray();

    /// <summary>The first toggle that is on, in registration order.</summary>
    public Toggle? GetFirstActiveToggle() => _toggles.Find(t => t.isOn);

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        var previous = allowSwitchOff;
        // Lifted for the loop; otherwise the last toggle still on would refuse to go off.
        allowSwitchOff = true;
        foreach (var t in _toggles.ToArray())
        {
            if (sendCallback) t.isOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
        allowSwitchOff = previous;
    }
}
