/*
 * Gives handlers a win state update hook that receives only the frame.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Signal]
public partial interface ISignalOnUpdateWinState
{
    void OnUpdateWinState(Frame f);
}
