using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>On a team entity whose player chose unit skins; set by player join from the player record and read when units are spawned.</summary>
[Component]
public partial struct TeamSkins
{
    /// <summary>Chosen skin per card.</summary>
    public HeapDictionary<AssetRefSlottableSpec, AssetRefSkinSpec> skins;
}
