using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A scripted camera pan.</summary>
[Record]
public partial struct CameraPanData
{
    /// <summary>What the camera does.</summary>
    public CameraPanType CameraPanType;

    /// <summary>Use the cinematic camera.</summary>
    public StateBool UseCinematicCamera;

    /// <summary>Entity to follow (follow pans).</summary>
    public EntityHandle EntityToFollow;

    /// <summary>Approach rate.</summary>
    public Fixed LerpRate;

    /// <summary>Greatest camera speed.</summary>
    public Fixed MaxSpeed;

    /// <summary>X to pan to (position pans).</summary>
    public Fixed Position;
}
