namespace Vallorin.Deterministic;

/// <summary>The framework's culling step: every entity is simulated every tick, so there is nothing to cull.</summary>
public sealed class CullingSystem3D : SystemMainThread<FrameBase>
{
    public override void Update(FrameBase frame)
    {
    }
}
