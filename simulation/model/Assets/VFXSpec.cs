using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A visual effect that the simulation names in events; the client plays it.</summary>
public class VFXSpec : AssetObject
{
    /// <summary>Bone it attaches to.</summary>
    public BoneType Bone;

    /// <summary>It follows its entity.</summary>
    public bool FollowEntity;
}
