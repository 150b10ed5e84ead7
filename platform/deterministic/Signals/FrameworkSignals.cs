namespace Vallorin.Deterministic;

/// <summary>Raised inside <see cref="FrameBase.Set{T}"/> or <see cref="FrameBase.Add{T}"/> when the component is added.</summary>
public unsafe interface ISignalOnComponentAdded<T> : ISignal where T : unmanaged, IComponent
{
    void OnAdded(FrameBase frame, EntityHandle entity, T* component);
}

/// <summary>Raised when a component leaves its entity, by removal or destruction, while it is still readable.</summary>
public unsafe interface ISignalOnComponentRemoved<T> : ISignal where T : unmanaged, IComponent
{
    void OnRemoved(FrameBase frame, EntityHandle entity, T* component);
}

/// <summary>Raised when a player's data record has been set for this tick.</summary>
public interface ISignalOnPlayerDataSet : ISignal
{
    void OnPlayerDataSet(FrameBase frame, PlayerSlot player);
}

/// <summary>Raised every tick while a trigger overlaps another collider.</summary>
public interface ISignalOnTrigger3D : ISignal
{
    void OnTrigger3D(FrameBase frame, TriggerInfo3D info);
}

/// <summary>Raised once when a trigger overlap begins.</summary>
public interface ISignalOnTriggerEnter3D : ISignal
{
    void OnTriggerEnter3D(FrameBase frame, TriggerInfo3D info);
}

/// <summary>Raised once when a trigger overlap ends.</summary>
public interface ISignalOnTriggerExit3D : ISignal
{
    void OnTriggerExit3D(FrameBase frame, TriggerInfo3D info);
}

/// <summary>Raised after all prototypes of a template (or of a whole batch) were materialized onto an entity.</summary>
public interface ISignalOnEntityPrototypeMaterialized : ISignal
{
    void OnEntityPrototypeMaterialized(FrameBase frame, EntityHandle entity, AssetRef template);
}
