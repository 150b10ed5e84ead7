/*
 * Announces the winning side as a Side value, not a team entity.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Signal]
public partial interface ISignalSideWon
{
    void SideWon(Frame f, Side side);
}
