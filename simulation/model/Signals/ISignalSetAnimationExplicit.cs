/*
 * Requests a specific animation asset at a given speed, where ISignalSetAnimation passes only the
 * type.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Signal]
public partial interface ISignalSetAnimationExplicit
{
    void SetAnimationExplicit(Frame f, EntityHandle e, AnimationType animationType, AssetRefAnimationSpec AnimationToPlay, StateBool isLooping, Fixed speed);
}
