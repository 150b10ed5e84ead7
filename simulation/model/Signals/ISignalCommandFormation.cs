/*
 * Sends a formation command to a whole team, not single units.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Signal]
public partial interface ISignalCommandFormation
{
    void CommandFormation(Frame f, EntityHandle teamEntityRef, FormationCommand formationCommand);
}
