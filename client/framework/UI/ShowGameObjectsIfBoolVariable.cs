/*
 * Applies a bool setting to a list of objects on enable and when an optional channel is raised;
 * nothing polls, so a changed setting shows only at the next of these.
 */
using Vallorin.Engine;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Framework.DataAssets.Variables;

namespace Vallorin.Framework.UI;

/// <summary>Shows its objects exactly when a bool setting is true (or false, with <see cref="showIfFalse"/>).</summary>
public sealed class ShowGameObjectsIfBoolVariable : Behaviour
{
    public bool showIfFalse;
    public BoolVariable? variable;
    public VoidEventChannel? updateWithEvent;
    public readonly List<GameObject> gameObjects = [];

    [NonSerialized] private bool _registered;

    /// <summary>
    /// Registered until destruction rather than until disable, so a raise still updates the objects
    /// while this component is off.
    /// </summary>
    protected override void Awake()
    {
        updateWithEvent?.Register(UpdateActiveState);
        _registered = true;
    }

    protected override void OnEnable() => UpdateActiveState();

    protected override void OnDestroy()
    {
        if (_registered) updateWithEvent?.UnRegister(UpdateActiveState);
    }

    public void UpdateActiveState()
    {
        if (variable is null) return;
        // Inequality flips the value when showIfFalse is set: false != true shows, true != true
        // hides.
        var show = variable.Value != showIfFalse;
        foreach (var go in gameObjects)
            if (go.Exists()) go.SetActive(show);
    }
}
