/*
 * Delivers framework signals to the systems that implement them. BuildFrameworkSignals, run once
 * by the constructor, sorts the frame's systems into one handler array per signal, plus added and
 * removed tables indexed by component type id. The Raise methods then walk their array
 * synchronously, in system-list order, passing this frame to each enabled handler. The two
 * component tables are read by SetComponent and DetachComponent instead.
 */
namespace Vallorin.Deterministic;

public abstract partial class FrameBase
{
    /// <summary>
    /// Indexed by component type id; a null entry means SetComponent raises nothing for that type.
    /// </summary>
    private object?[] _addedHandlers = [];
    private object?[] _removedHandlers = [];
    private ISignalOnPlayerDataSet[] _playerDataSetHandlers = [];
    private ISignalOnTrigger3D[] _triggerHandlers = [];
    private ISignalOnTriggerEnter3D[] _triggerEnterHandlers = [];
    private ISignalOnTriggerExit3D[] _triggerExitHandlers = [];
    private ISignalOnEntityPrototypeMaterialized[] _materializedHandlers = [];

    /// <summary>The systems implementing <typeparamref name="TSignal"/>, in system-list order; for the game's generated signal arrays.</summary>
    protected TSignal[] BuildSignalArray<TSignal>() where TSignal : class, ISignal => SignalArrays.Build<TSignal>(Systems);

    /// <summary>True when some system handles the materialized signal (so templates need to raise it).</summary>
    public bool HasEntityPrototypeMaterializedHandlers => _materializedHandlers.Length > 0;

    public void RaiseOnPlayerDataSet(PlayerSlot player)
    {
        foreach (var handler in _playerDataSetHandlers)
        {
            // Tested just before each call, so a handler that disables a later system silences it
            // within the same raise. Only the system's own bit counts here, not those of its
            // parent groups.
            if (IsSystemEnabled(handler.RuntimeIndex))
            {
                handler.OnPlayerDataSet(this, player);
            }
        }
    }

    public void RaiseOnTrigger3D(TriggerInfo3D info)
    {
        foreach (var handler in _triggerHandlers)
        {
            if (IsSystemEnabled(handler.RuntimeIndex))
            {
                handler.OnTrigger3D(this, info);
            }
        }
    }

    public void RaiseOnTriggerEnter3D(TriggerInfo3D info)
    {
        foreach (var handler in _triggerEnterHandlers)
        {
            if (IsSystemEnabled(handler.RuntimeIndex))
            {
                handler.OnTriggerEnter3D(this, info);
            }
        }
    }

    public void RaiseOnTriggerExit3D(TriggerInfo3D info)
    {
        foreach (var handler in _triggerExitHandlers)
        {
            if (IsSystemEnabled(handler.RuntimeIndex))
            {
                handler.OnTriggerExit3D(this, info);
            }
        }
    }

    public void RaiseOnEntityPrototypeMaterialized(EntityHandle entity, AssetRef template)
    {
        foreach (var handler in _materializedHandlers)
        {
            if (IsSystemEnabled(handler.RuntimeIndex))
            {
                handler.OnEntityPrototypeMaterialized(this, entity, template);
            }
        }
    }

    /// <summary>
    /// Needs Components and Systems to be assigned already. Disabled systems are collected too,
    /// since enabling one later does not rebuild the arrays.
    /// </summary>
    private void BuildFrameworkSignals()
    {
        _addedHandlers = new object?[Components.Count];
        _removedHandlers = new object?[Components.Count];
        // Ids start at 1, as for the component buffers: with a Count of 4, entries 1 to 3 are
        // considered and entry 0 stays null.
        for (var id = 1; id < Components.Count; id++)
        {
            if (Components[id] is { } info)
            {
                _addedHandlers[id] = info.BuildAddedHandlers(Systems);
                _removedHandlers[id] = info.BuildRemovedHandlers(Systems);
            }
        }
        _playerDataSetHandlers = BuildSignalArray<ISignalOnPlayerDataSet>();
        _triggerHandlers = BuildSignalArray<ISignalOnTrigger3D>();
        _triggerEnterHandlers = BuildSignalArray<ISignalOnTriggerEnter3D>();
        _triggerExitHandlers = BuildSignalArray<ISignalOnTriggerExit3D>();
        _materializedHandlers = BuildSignalArray<ISignalOnEntityPrototypeMaterialized>();
    }
}
