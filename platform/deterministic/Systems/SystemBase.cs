namespace Vallorin.Deterministic;

/// <summary>
/// Base of every simulation system. The runtime index is the system's position in the flattened system list
/// and selects its enabled bit in the frame.
/// </summary>
public abstract class SystemBase
{
    private readonly List<SystemBase> _children = [];

    protected SystemBase(params SystemBase[] children)
    {
        foreach (var child in children)
        {
            ArgumentNullException.ThrowIfNull(child);
            if (child.Parent is not null)
            {
                throw new ArgumentException($"System {child.Name} already belongs to a group.", nameof(children));
            }
            child.Parent = this;
            _children.Add(child);
        }
    }

    /// <summary>Position in the flattened system list; -1 until the list is flattened.</summary>
    public int RuntimeIndex { get; internal set; } = -1;

    public SystemBase? Parent { get; private set; }

    public IReadOnlyList<SystemBase> Children => _children;

    public virtual string Name => GetType().Name;

    /// <summary>Whether the system's bit is set when a frame is created.</summary>
    public virtual bool StartEnabled => true;

    internal virtual void InitSystem(FrameBase frame)
    {
    }

    internal virtual void UpdateSystem(FrameBase frame)
    {
    }

    internal virtual void EnabledSystem(FrameBase frame)
    {
    }

    internal virtual void DisabledSystem(FrameBase frame)
    {
    }

    public override string ToString() => $"{Name}#{RuntimeIndex}";
}
