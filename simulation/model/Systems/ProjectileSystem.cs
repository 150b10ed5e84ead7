using Quantum.Core;

namespace Quantum.Systems;

public sealed unsafe class ProjectileSystem : SystemMainThreadFilter<Frame, Projectile, EntityTransform>,
    ISignalOnTriggerEnter3D
{
    public override void Update(Frame f, EntityHandle entity, Projectile* projectile, EntityTransform* entityTransform)
    {
    }

    public void OnTriggerEnter3D(FrameBase frame, TriggerInfo3D info)
    {
    }
}
