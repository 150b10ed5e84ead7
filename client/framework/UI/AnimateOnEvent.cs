/*
 * Subscribes StartAnimating in Start and removes it in OnDestroy, so a raise in between restarts
 * the pop-in from its beginning.
 */
using Vallorin.Framework.DataAssets.EventChannels;

namespace Vallorin.Framework.UI;

/// <summary>Pops in on every raise of a channel.</summary>
public sealed class AnimateOnEvent : Animate
{
    public VoidEventChannel? eventChannel;

    /// <summary>
    /// Stays false if the object is destroyed before Start has run, and OnDestroy then skips
    /// UnRegister.
    /// </summary>
    [NonSerialized] private bool _registered;

    protected override void Start()
    {
        eventChannel?.Register(StartAnimating);
        _registered = true;
    }

    protected override void OnDestroy()
    {
        if (_registered) eventChannel?.UnRegister(StartAnimating);
    }
}
