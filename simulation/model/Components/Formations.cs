using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>On every team entity; the army's formation state, commanded by formation commands and the team AI.</summary>
[Component]
public partial struct Formations
{
    /// <summary>Current order for the miners.</summary>
    public MinerFormationCommand MinerFormationCommand;

    /// <summary>The formation groups of the army, one per formation group asset in use.</summary>
    public HeapList<FormationGroup> FormationGroups;

    /// <summary>The positions the army can stand at (inside the base, in front of it, capture points, enemy base).</summary>
    public HeapList<FormationPosition> FormationPositions;

    /// <summary>The layout must be recomputed.</summary>
    public StateBool RequiresUpdate;

    /// <summary>Some units are attacking.</summary>
    public StateBool hasAttackingUnits;

    /// <summary>The army's stance.</summary>
    public Stance Stance;

    /// <summary>X of the front-most unit.</summary>
    public Fixed mostForwardPosition;

    /// <summary>X of the front-most attacking unit.</summary>
    public Fixed mostForwardPositionAttackingUnitsOnly;

    /// <summary>The anchor position the army holds now.</summary>
    public FormationPosition CurrentFormationPosition;
}
