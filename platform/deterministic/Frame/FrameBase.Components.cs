using System.Runtime.CompilerServices;

namespace Vallorin.Deterministic;

public abstract unsafe partial class FrameBase
{
    public bool Has<T>(EntityHandle entity) where T : unmanaged, IComponent => Holds(entity, BufferOf<T>());

    /// <summary>The entity's component types, or the empty set when it does not exist.</summary>
    public ComponentSet GetComponentSet(EntityHandle entity)
        => _entities.Exists(entity) ? _entities.Record(entity.Index)->Components : default;

    /// <summary>A copy of the component; throws when the entity does not have it.</summary>
    public T Get<T>(EntityHandle entity) where T : unmanaged, IComponent
    {
        var buffer = BufferOf<T>();
        if (!Holds(entity, buffer))
        {
            throw Missing<T>(entity);
        }
        return *(T*)buffer.Find(entity.Index);
    }

    public bool TryGet<T>(EntityHandle entity, out T component) where T : unmanaged, IComponent
    {
        var buffer = BufferOf<T>();
        if (Holds(entity, buffer))
        {
            component = *(T*)buffer.Find(entity.Index);
            return true;
        }
        component = default;
        return false;
    }

    /// <summary>The component in place, valid for the rest of the tick; throws when the entity does not have it.</summary>
    public T* GetPointer<T>(EntityHandle entity) where T : unmanaged, IComponent
    {
        if (!TryGetPointer<T>(entity, out var pointer))
        {
            throw Missing<T>(entity);
        }
        return pointer;
    }

    public bool TryGetPointer<T>(EntityHandle entity, out T* component) where T : unmanaged, IComponent
    {
        var buffer = BufferOf<T>();
        if (Holds(entity, buffer))
        {
            component = (T*)buffer.HandOut(entity.Index);
            return true;
        }
        component = null;
        return false;
    }

    private bool Holds(EntityHandle entity, ComponentBuffer buffer)
        => _entities.Exists(entity) && _entities.Record(entity.Index)->Components.IsSet(buffer.Id);

    private InvalidOperationException Missing<T>(EntityHandle entity) => new(
        _entities.Exists(entity)
            ? $"{entity} has no {typeof(T).Name} component."
            : $"{entity} does not exist (asked for {typeof(T).Name}).");

    /// <summary>
    /// Writes the whole component value. Answers <see cref="SetResult.NoSuchEntity"/> (nothing set),
    /// <see cref="SetResult.Replaced"/> (overwritten, nothing else happens) or <see cref="SetResult.Added"/>
    /// (the added signal has run inside this call).
    /// </summary>
    public SetResult Set<T>(EntityHandle entity, T component) where T : unmanaged, IComponent
        => SetComponent(entity, BufferOf<T>(), &component);

    /// <summary>Adds the component when the entity exists and does not have one yet; the added signal runs inside the call.</summary>
    public AddResult Add<T>(EntityHandle entity, T component = default) where T : unmanaged, IComponent
    {
        var buffer = BufferOf<T>();
        if (!_entities.Exists(entity))
        {
            return AddResult.NoSuchEntity;
        }
        if (_entities.Record(entity.Index)->Components.IsSet(buffer.Info.Id))
        {
            return AddResult.AlreadyPresent;
        }
        SetComponent(entity, buffer, &component);
        return AddResult.Added;
    }

    /// <summary>Removes the component (removed-signal, then removal hook); answers whether there was one.</summary>
    public bool Remove<T>(EntityHandle entity) where T : unmanaged, IComponent
        => RemoveComponent(entity, BufferOf<T>().Info.Id);

    /// <summary>Components of type <typeparamref name="T"/> on live entities.</summary>
    public int ComponentCount<T>() where T : unmanaged, IComponent => BufferOf<T>().LiveCount;

    public bool TryGetSingleton<T>(out T component) where T : unmanaged, IComponent
    {
        var pointer = (T*)BufferOf<T>().First(out _);
        component = pointer == null ? default : *pointer;
        return pointer != null;
    }

    /// <summary>A copy of the singleton; throws when there is none.</summary>
    public T GetSingleton<T>() where T : unmanaged, IComponent
    {
        var pointer = (T*)BufferOf<T>().First(out _);
        return pointer == null ? throw NoSingleton<T>() : *pointer;
    }

    public T* GetSingletonPointer<T>() where T : unmanaged, IComponent
    {
        var pointer = (T*)BufferOf<T>().HandOutFirst(out _);
        return pointer == null ? throw NoSingleton<T>() : pointer;
    }

    public bool TryGetSingletonPointer<T>(out T* component) where T : unmanaged, IComponent
    {
        component = (T*)BufferOf<T>().HandOutFirst(out _);
        return component != null;
    }

    private static InvalidOperationException NoSingleton<T>() => new($"There is no {typeof(T).Name} singleton.");

    /// <summary>The entity that holds the singleton, or none.</summary>
    public EntityHandle GetSingletonEntity<T>() where T : unmanaged, IComponent
    {
        BufferOf<T>().First(out var entity);
        return entity;
    }

    /// <summary>Writes the singleton on its entity, creating an entity for it when there is none yet.</summary>
    public SetResult SetSingleton<T>(T component) where T : unmanaged, IComponent
    {
        var buffer = BufferOf<T>();
        buffer.First(out var owner);
        if (owner.IsNone)
        {
            owner = Create();
        }
        return SetComponent(owner, buffer, &component);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal ComponentBuffer BufferOf<T>() where T : unmanaged, IComponent
    {
        var id = ComponentTypeId<T>.Id;
        if ((uint)id < (uint)_buffers.Length && _buffers[id] is { } buffer && buffer.ComponentType == typeof(T))
        {
            return buffer;
        }
        throw NotRegistered(typeof(T));
    }

    internal ComponentBuffer BufferOf(int typeId)
    {
        if ((uint)typeId < (uint)_buffers.Length && _buffers[typeId] is { } buffer)
        {
            return buffer;
        }
        throw new ArgumentOutOfRangeException(nameof(typeId), typeId, "No component type has this id in the frame's table.");
    }

    private static InvalidOperationException NotRegistered(Type type)
        => new($"Component type {type.Name} is not registered in this frame's component table.");

    internal SetResult SetComponent(EntityHandle entity, ComponentBuffer buffer, void* value)
    {
        if (!_entities.Exists(entity))
        {
            return SetResult.NoSuchEntity;
        }
        var id = buffer.Info.Id;
        var record = _entities.Record(entity.Index);
        if (record->Components.IsSet(id))
        {
            NativeBlock.Copy(value, buffer.Find(entity.Index), buffer.Info.Size);
            buffer.MarkChanged();
            return SetResult.Replaced;
        }
        if (buffer.Info.IsSingleton && buffer.LiveCount > 0)
        {
            buffer.First(out var owner);
            throw new InvalidOperationException(
                $"{buffer.Info.Name} is a singleton already held by {owner}; it cannot be added to {entity}.");
        }
        var data = buffer.Add(entity);
        NativeBlock.Copy(value, data, buffer.Info.Size);
        record->Components.Add(id);
        if (_addedHandlers[id] is { } handlers)
        {
            // The handlers get the new component in place.
            buffer.HandOut(entity.Index);
            buffer.Info.RaiseAdded(this, handlers, entity, data);
        }
        return SetResult.Added;
    }

    internal bool RemoveComponent(EntityHandle entity, int typeId)
    {
        if (!_entities.Exists(entity))
        {
            return false;
        }
        var record = _entities.Record(entity.Index);
        if (!record->Components.IsSet(typeId))
        {
            return false;
        }
        DetachComponent(entity, record, typeId);
        return true;
    }

    // The component leaves its entity first, so Has answers false inside the signal and the hook; its memory
    // stays readable until the end of the tick.
    private void DetachComponent(EntityHandle entity, EntityRecord* record, int typeId)
    {
        record->Components.Remove(typeId);
        var buffer = _buffers[typeId]!;
        var data = buffer.Detach(entity.Index);
        if (_removedHandlers[typeId] is { } handlers)
        {
            buffer.Info.RaiseRemoved(this, handlers, entity, data);
        }
        buffer.Info.OnRemoved?.Invoke(this, entity, data);
    }
}
