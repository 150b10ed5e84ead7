/*
 * Signals rage for a team, passing the spell spec object itself.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Signal]
public partial interface ISignalAddRageToTeam
{
    void AddRageToTeam(Frame f, EntityHandle teamEntityRef, RageSpellSpec rageSpellSpec);
}
