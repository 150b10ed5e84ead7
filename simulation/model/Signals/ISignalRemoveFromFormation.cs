/*
 * Signals an entity leaving a formation, with the same arguments as ISignalAddToFormation.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Signal]
public partial interface ISignalRemoveFromFormation
{
    void RemoveFromFormation(Frame f, EntityHandle entityRef, TeamMember teamMember, FormationMember formationMember);
}
