using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>On an entity of its own, created once per team and bonus when a capture-point bonus upgrade completes, together with a TeamMember naming the team.</summary>
[Component]
public partial struct CapturePointBonusEffect
{
    /// <summary>The bonus.</summary>
    public AssetRefCapturePointBonusSpec CapturePointBonusSpec;

    /// <summary>Game time of its last activation.</summary>
    public Fixed LastActivationTime;
}
