namespace Vallorin.Deterministic;

public abstract partial class FrameBase
{
    private Physics3D? _physics3D;

    /// <summary>The 3D physics queries and trigger step of this frame. Holds scratch buffers only, no frame state.</summary>
    public Physics3D Physics3D => _physics3D ??= new Physics3D(this);
}
