using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>On every unit, statue, wall and spell entity that belongs to a team.</summary>
[Component]
public partial struct TeamMember
{
    /// <summary>Population this entity takes (its card cost).</summary>
    public int Population;

    /// <summary>The other side can see it (outside the fog).</summary>
    public StateBool IsVisibleToOtherSide;

    /// <summary>The owner's side.</summary>
    public Side Side;

    /// <summary>The card it was built from (empty for entities not built from a card).</summary>
    public AssetRefSlottableSpec SlottableSpecRef;

    /// <summary>The owning team entity.</summary>
    public EntityHandle Team;
}
