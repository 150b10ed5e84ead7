using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>The scripted camera pan, read by the camera on the client.</summary>
[Component(Singleton = true)]
public partial struct CameraPanner
{
    /// <summary>Game time at which the current pan started.</summary>
    public Fixed PanStartTime;

    /// <summary>The pan in force.</summary>
    public CameraPanData CurrentCameraPan;
}
