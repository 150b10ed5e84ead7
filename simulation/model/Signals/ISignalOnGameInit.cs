/*
 * Gives handlers a game initialization hook that receives only the frame.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Signal]
public partial interface ISignalOnGameInit
{
    void OnGameInit(Frame f);
}
