/*
 * Requests an animation by type and looping flag, naming no asset.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Signal]
public partial interface ISignalSetAnimation
{
    void SetAnimation(Frame f, EntityHandle e, AnimationType animationType, StateBool isLooping);
}
