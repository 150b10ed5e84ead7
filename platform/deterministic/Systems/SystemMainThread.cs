/*
 * Casts the frame that each internal hook receives to TFrame and passes it to the matching public
 * method, so derived systems work with their own frame type; a frame of another type throws
 * InvalidCastException.
 */
namespace Vallorin.Deterministic;

/// <summary>A system whose <see cref="Update"/> runs once per tick on the simulation thread.</summary>
public abstract class SystemMainThread<TFrame> : SystemBase where TFrame : FrameBase
{
    /// <summary>
    /// The base constructor becomes each child's parent and throws if one is null or already has a
    /// parent.
    /// </summary>
    protected SystemMainThread(params SystemBase[] children) : base(children)
    {
    }

    public virtual void OnInit(TFrame frame)
    {
    }

    public virtual void OnEnabled(TFrame frame)
    {
    }

    public virtual void OnDisabled(TFrame frame)
    {
    }

    public abstract void Update(TFrame frame);

    internal sealed override void InitSystem(FrameBase frame) => OnInit((TFrame)frame);

    internal sealed override void UpdateSystem(FrameBase frame) => Update((TFrame)frame);

    internal sealed override void EnabledSystem(FrameBase frame) => OnEnabled((TFrame)frame);

    internal sealed override void DisabledSystem(FrameBase frame) => OnDisabled((TFrame)frame);
}
