using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Keeps the entity at another entity's position.</summary>
[Component]
public partial struct FollowEntity
{
    /// <summary>The entity to follow.</summary>
    public EntityHandle entityToFollow;
}
