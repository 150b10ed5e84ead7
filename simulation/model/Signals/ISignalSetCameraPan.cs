/*
 * Requests a camera pan, with all its settings in one record.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Signal]
public partial interface ISignalSetCameraPan
{
    void SetCameraPan(Frame f, CameraPanData cameraPanData);
}
