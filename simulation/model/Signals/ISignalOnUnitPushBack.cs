/*
 * Signals a unit being pushed back, with fixed-point power and direction.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Signal]
public partial interface ISignalOnUnitPushBack
{
    void OnUnitPushBack(Frame f, EntityHandle entityRef, Fixed pushPower, Direction direction);
}
