/*
 * Signals a resignation, naming both the team and the player slot.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Signal]
public partial interface ISignalResign
{
    void Resign(Frame f, EntityHandle team, PlayerSlot playerRef);
}
