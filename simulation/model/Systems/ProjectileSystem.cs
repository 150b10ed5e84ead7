using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class ProjectileSystem : SystemMainThreadFilter<Frame, Projectile, EntityTransform>,
    ISignalOnTriggerEnter3D;
