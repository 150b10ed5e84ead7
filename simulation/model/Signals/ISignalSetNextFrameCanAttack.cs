/*
 * Sets when an entity can next attack, as a frame number, not seconds.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Signal]
public partial interface ISignalSetNextFrameCanAttack
{
    void SetNextFrameCanAttack(Frame f, EntityHandle entityRef, int frameNumber);
}
