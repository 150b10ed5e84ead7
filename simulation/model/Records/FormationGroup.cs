using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>One formation group of a team.</summary>
[Record]
public partial struct FormationGroup
{
    /// <summary>Member units.</summary>
    public HeapList<EntityHandle> Units;

    /// <summary>The group asset.</summary>
    public AssetRefFormationGroupSpec FormationGroupSpecRef;
}
