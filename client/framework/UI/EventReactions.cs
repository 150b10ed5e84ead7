using Vallorin.Engine;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Framework.DataAssets.Variables;

namespace Vallorin.Framework.UI;

/// <summary>Deactivates its object when any of its channels is raised.</summary>
public sealed class DeactivateOnEvent : Behaviour
{
    public readonly List<VoidEventChannel> eventsToDeactivateOn = [];
    [NonSerialized] private VoidEventChannel[] _registered = [];

    protected override void Start()
    {
        _registered = [.. eventsToDeactivateOn];
        foreach (var channel in _registered) channel.Register(Deactivate);
    }

    protected override void OnDestroy()
    {
        foreach (var channel in _registered) channel.UnRegister(Deactivate);
    }

    private void Deactivate() => gameObject.SetActive(false);
}

/// <summary>Runs one action list or the other by a flag: when enabled, and whenever the update channel is raised.</summary>
public sealed class ActionOnBoolVariable : Behaviour
{
    public BoolVariable? variable;
    public VoidEventChannel? updateWithEvent;
    public readonly EngineEvent onTrue = new();
    public readonly EngineEvent onFalse = new();
    [NonSerialized] private bool _registered;

    protected override void Awake()
    {
        if (updateWithEvent is null) return;
        updateWithEvent.Register(Apply);
        _registered = true;
    }

    protected override void OnEnable() => Apply();

    protected override void OnDestroy()
    {
        if (_registered) updateWithEvent?.UnRegister(Apply);
    }

    public void Apply()
    {
        if (variable is null) return;
        (variable.Value ? onTrue : onFalse).Invoke();
    }
}

/// <summary>Runs one action list when its object is enabled and another when it is disabled.</summary>
public sealed class TriggerEvents : Behaviour
{
    public readonly EngineEvent onEnable = new();
    public readonly EngineEvent onDisable = new();

    protected override void OnEnable() => onEnable.Invoke();

    protected override void OnDisable() => onDisable.Invoke();
}
