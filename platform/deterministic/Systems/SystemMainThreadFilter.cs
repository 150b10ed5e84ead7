namespace Vallorin.Deterministic;

/// <summary>Runs <see cref="Update"/> once per tick for each entity that has <typeparamref name="T1"/>, in ascending entity index.</summary>
public abstract unsafe class SystemMainThreadFilter<TFrame, T1> : SystemBase
    where TFrame : FrameBase
    where T1 : unmanaged, IComponent
{
    public virtual void OnInit(TFrame frame)
    {
    }

    public virtual void OnEnabled(TFrame frame)
    {
    }

    public virtual void OnDisabled(TFrame frame)
    {
    }

    /// <summary>Component types an entity must not have to be visited.</summary>
    public virtual ComponentSet Without => default;

    public abstract void Update(TFrame frame, EntityHandle entity, T1* c1);

    internal sealed override void InitSystem(FrameBase frame) => OnInit((TFrame)frame);

    internal sealed override void EnabledSystem(FrameBase frame) => OnEnabled((TFrame)frame);

    internal sealed override void DisabledSystem(FrameBase frame) => OnDisabled((TFrame)frame);

    internal sealed override void UpdateSystem(FrameBase frame)
    {
        var typed = (TFrame)frame;
        var filter = frame.Filter<T1>(Without);
        while (filter.NextUnsafe(out var entity, out var c1))
        {
            Update(typed, entity, c1);
        }
    }
}

/// <summary>Runs <see cref="Update"/> once per tick for each entity that has all of <typeparamref name="T1"/> and <typeparamref name="T2"/>, in ascending entity index.</summary>
public abstract unsafe class SystemMainThreadFilter<TFrame, T1, T2> : SystemBase
    where TFrame : FrameBase
    where T1 : unmanaged, IComponent
    where T2 : unmanaged, IComponent
{
    public virtual void OnInit(TFrame frame)
    {
    }

    public virtual void OnEnabled(TFrame frame)
    {
    }

    public virtual void OnDisabled(TFrame frame)
    {
    }

    /// <summary>Component types an entity must not have to be visited.</summary>
    public virtual ComponentSet Without => default;

    public abstract void Update(TFrame frame, EntityHandle entity, T1* c1, T2* c2);

    internal sealed override void InitSystem(FrameBase frame) => OnInit((TFrame)frame);

    internal sealed override void EnabledSystem(FrameBase frame) => OnEnabled((TFrame)frame);

    internal sealed override void DisabledSystem(FrameBase frame) => OnDisabled((TFrame)frame);

    internal sealed override void UpdateSystem(FrameBase frame)
    {
        var typed = (TFrame)frame;
        var filter = frame.Filter<T1, T2>(Without);
        while (filter.NextUnsafe(out var entity, out var c1, out var c2))
        {
            Update(typed, entity, c1, c2);
        }
    }
}

/// <summary>Runs <see cref="Update"/> once per tick for each entity that has all of <typeparamref name="T1"/> and <typeparamref name="T2"/> and <typeparamref name="T3"/>, in ascending entity index.</summary>
public abstract unsafe class SystemMainThreadFilter<TFrame, T1, T2, T3> : SystemBase
    where TFrame : FrameBase
    where T1 : unmanaged, IComponent
    where T2 : unmanaged, IComponent
    where T3 : unmanaged, IComponent
{
    public virtual void OnInit(TFrame frame)
    {
    }

    public virtual void OnEnabled(TFrame frame)
    {
    }

    public virtual void OnDisabled(TFrame frame)
    {
    }

    /// <summary>Component types an entity must not have to be visited.</summary>
    public virtual ComponentSet Without => default;

    public abstract void Update(TFrame frame, EntityHandle entity, T1* c1, T2* c2, T3* c3);

    internal sealed override void InitSystem(FrameBase frame) => OnInit((TFrame)frame);

    internal sealed override void EnabledSystem(FrameBase frame) => OnEnabled((TFrame)frame);

    internal sealed override void DisabledSystem(FrameBase frame) => OnDisabled((TFrame)frame);

    internal sealed override void UpdateSystem(FrameBase frame)
    {
        var typed = (TFrame)frame;
        var filter = frame.Filter<T1, T2, T3>(Without);
        while (filter.NextUnsafe(out var entity, out var c1, out var c2, out var c3))
        {
            Update(typed, entity, c1, c2, c3);
        }
    }
}

/// <summary>Runs <see cref="Update"/> once per tick for each entity that has all of <typeparamref name="T1"/> and <typeparamref name="T2"/> and <typeparamref name="T3"/> and <typeparamref name="T4"/>, in ascending entity index.</summary>
public abstract unsafe class SystemMainThreadFilter<TFrame, T1, T2, T3, T4> : SystemBase
    where TFrame : FrameBase
    where T1 : unmanaged, IComponent
    where T2 : unmanaged, IComponent
    where T3 : unmanaged, IComponent
    where T4 : unmanaged, IComponent
{
    public virtual void OnInit(TFrame frame)
    {
    }

    public virtual void OnEnabled(TFrame frame)
    {
    }

    public virtual void OnDisabled(TFrame frame)
    {
    }

    /// <summary>Component types an entity must not have to be visited.</summary>
    public virtual ComponentSet Without => default;

    public abstract void Update(TFrame frame, EntityHandle entity, T1* c1, T2* c2, T3* c3, T4* c4);

    internal sealed override void InitSystem(FrameBase frame) => OnInit((TFrame)frame);

    internal sealed override void EnabledSystem(FrameBase frame) => OnEnabled((TFrame)frame);

    internal sealed override void DisabledSystem(FrameBase frame) => OnDisabled((TFrame)frame);

    internal sealed override void UpdateSystem(FrameBase frame)
    {
        var typed = (TFrame)frame;
        var filter = frame.Filter<T1, T2, T3, T4>(Without);
        while (filter.NextUnsafe(out var entity, out var c1, out var c2, out var c3, out var c4))
        {
            Update(typed, entity, c1, c2, c3, c4);
        }
    }
}
