using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Rules of the capture point.</summary>
public class CapturePointSpec : AssetObject
{
    /// <summary>Seconds of holding to capture.</summary>
    public int SecondsToCapture = 5;

    /// <summary>Gold of a holding reward.</summary>
    public int GoldReward;

    /// <summary>Seconds between holding rewards.</summary>
    public int WaitBetweenGoldRewardInSeconds = 5;
}
