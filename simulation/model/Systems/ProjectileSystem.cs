using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class ProjectileSystem : SystemMainThreadFilter<Frame, Projectile, EntityTransform>,
    ISignalOnTriggerEnter3D;
