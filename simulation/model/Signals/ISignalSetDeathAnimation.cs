/*
 * Requests an entity's death animation, telling handlers whether a headshot killed it.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Signal]
public partial interface ISignalSetDeathAnimation
{
    void SetDeathAnimation(Frame f, EntityHandle e, StateBool wasHeadshot);
}
