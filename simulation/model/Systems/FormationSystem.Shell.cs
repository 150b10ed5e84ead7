/*
 * Supplies do-nothing bodies for the formation update and for the signals on membership, team
 * commands, single-unit orders and unit lifetime. Every body returns at once, so a call here
 * leaves formations, teams and units unchanged.
 */
using Quantum.Core;

namespace Quantum.Systems;

// Empty members so the list runs before the rules that fill them exist; removed when they arrive.
public sealed unsafe partial class FormationSystem
{
    /// <summary>
    /// The four component pointers follow the order of the component types in the
    /// SystemMainThreadFilter base, so a change to that list has to change this signature too.
    /// </summary>
    public override void Update(Frame f, EntityHandle entity, Team* team, TeamAi* teamAi, Formations* formations, EntityTransform* entityTransform)
    {
    }

    public void AddToFormation(Frame f, EntityHandle entityRef, TeamMember teamMember, FormationMember formationMember)
    {
    }

    public void RemoveFromFormation(Frame f, EntityHandle entityRef, TeamMember teamMember, FormationMember formationMember)
    {
    }

    public void CommandFormation(Frame f, EntityHandle teamEntityRef, FormationCommand formationCommand)
    {
    }

    public void CommandFormationMiner(Frame f, EntityHandle teamEntityRef, MinerFormationCommand minerFormationCommand)
    {
    }

    public void CommandManualGarrison(Frame f, EntityHandle entityRef)
    {
    }

    public void CommandManualAttack(Frame f, EntityHandle entityRef)
    {
    }

    public void CommandManualHoldPosition(Frame f, EntityHandle entityRef, Fixed holdPositionX)
    {
    }

    public void OnUnitRemoved(Frame f, EntityHandle entityRef, AssetRefSlottableSpec unitSpec)
    {
    }

    public void OnUnitSpawned(Frame f, EntityHandle entityRef, AssetRefSlottableSpec unitSpec)
    {
    }
}
