namespace Vallorin.Deterministic;

/// <summary>The framework's physics step (system 1): runs the trigger step before the game's systems.</summary>
public sealed class PhysicsSystem3D : SystemMainThread<FrameBase>
{
    public override void Update(FrameBase frame) => frame.Physics3D.Step();
}
