/*
 * Signals an entity joining a formation, with both member components passed by argument.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Signal]
public partial interface ISignalAddToFormation
{
    void AddToFormation(Frame f, EntityHandle entityRef, TeamMember teamMember, FormationMember formationMember);
}
