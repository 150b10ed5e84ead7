namespace Vallorin.Deterministic;

/// <summary>A system with no per-tick update: it acts through its signal handlers and its init hook.</summary>
public abstract class SystemSignalsOnly<TFrame> : SystemBase where TFrame : FrameBase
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

    internal sealed override void InitSystem(FrameBase frame) => OnInit((TFrame)frame);

    internal sealed override void EnabledSystem(FrameBase frame) => OnEnabled((TFrame)frame);

    internal sealed override void DisabledSystem(FrameBase frame) => OnDisabled((TFrame)frame);
}
