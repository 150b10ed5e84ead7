using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>Keeps the one scripted camera pan the camera view follows; a new pan replaces the last.</summary>
public sealed unsafe class CameraSystem : SystemSignalsOnly<Frame>, ISignalSetCameraPan
{
    public override void OnInit(Frame f) => f.SetSingleton(new CameraPanner());

    public void SetCameraPan(Frame f, CameraPanData cameraPanData)
        => f.SetSingleton(new CameraPanner { PanStartTime = f.Global->Time, CurrentCameraPan = cameraPanData });
}
