namespace Vallorin.Deterministic;

/// <summary>Everything the framework knows about one registered component type.</summary>
public abstract unsafe class ComponentTypeInfo
{
    private protected ComponentTypeInfo(int id, Type type, int size, ComponentSerializer serializer,
        ComponentRemovedHook? onRemoved, ComponentFlags flags)
    {
        Id = id;
        Type = type;
        Size = size;
        Serializer = serializer;
        OnRemoved = onRemoved;
        Flags = flags;
        ByteRuns = LayoutProbe.RunsWithTrailingBools(serializer, size, out var bools);
        TrailingBools = bools;
        foreach (var (_, length) in ByteRuns ?? [])
        {
            RunBytes += length;
        }
    }

    public int Id { get; }

    public Type Type { get; }

    public string Name => Type.Name;

    /// <summary>Size in bytes of one component value.</summary>
    public int Size { get; }

    public ComponentSerializer Serializer { get; }

    public ComponentRemovedHook? OnRemoved { get; }

    public ComponentFlags Flags { get; }

    /// <summary>
    /// The runs (offset, length) of the value's bytes that <see cref="Serializer"/> writes, in order, when it writes
    /// nothing else (see <see cref="LayoutProbe"/>); null otherwise.
    /// </summary>
    internal (int Offset, int Length)[]? ByteRuns { get; }

    /// <summary>With <see cref="ByteRuns"/>: the bytes of bools the serializer writes after the runs, one bit each, in order.</summary>
    internal int[] TrailingBools { get; }

    /// <summary>The bytes of all <see cref="ByteRuns"/>.</summary>
    internal int RunBytes { get; }

    public bool IsSingleton => (Flags & ComponentFlags.Singleton) != 0;

    /// <summary>The systems of <paramref name="systems"/> that handle this type's added signal, in list order.</summary>
    internal abstract object? BuildAddedHandlers(SystemBase[] systems);

    internal abstract object? BuildRemovedHandlers(SystemBase[] systems);

    /// <summary>Raises the added signal on the handlers built by <see cref="BuildAddedHandlers"/>.</summary>
    internal abstract void RaiseAdded(FrameBase frame, object handlers, EntityHandle entity, void* component);

    /// <summary>Raises the removed signal on the handlers built by <see cref="BuildRemovedHandlers"/>.</summary>
    internal abstract void RaiseRemoved(FrameBase frame, object handlers, EntityHandle entity, void* component);
}

internal sealed unsafe class ComponentTypeInfo<T> : ComponentTypeInfo where T : unmanaged, IComponent
{
    public ComponentTypeInfo(int id, ComponentSerializer serializer, ComponentRemovedHook? onRemoved, ComponentFlags flags)
        : base(id, typeof(T), sizeof(T), serializer, onRemoved, flags)
    {
    }

    internal override object? BuildAddedHandlers(SystemBase[] systems)
        => SignalArrays.Build<ISignalOnComponentAdded<T>>(systems) is { Length: > 0 } handlers ? handlers : null;

    internal override object? BuildRemovedHandlers(SystemBase[] systems)
        => SignalArrays.Build<ISignalOnComponentRemoved<T>>(systems) is { Length: > 0 } handlers ? handlers : null;

    internal override void RaiseAdded(FrameBase frame, object handlers, EntityHandle entity, void* component)
    {
        foreach (var handler in (ISignalOnComponentAdded<T>[])handlers)
        {
            if (frame.IsSystemEnabled(handler.RuntimeIndex))
            {
                handler.OnAdded(frame, entity, (T*)component);
            }
        }
    }

    internal override void RaiseRemoved(FrameBase frame, object handlers, EntityHandle entity, void* component)
    {
        foreach (var handler in (ISignalOnComponentRemoved<T>[])handlers)
        {
            if (frame.IsSystemEnabled(handler.RuntimeIndex))
            {
                handler.OnRemoved(frame, entity, (T*)component);
            }
        }
    }
}
