using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>The ambush rule (in GameFeatures).</summary>
[Record]
public partial struct AmbushWinCondition
{
    /// <summary>The match is an ambush.</summary>
    public StateBool IsAmbush;

    /// <summary>The ambushed side.</summary>
    public Side SideThatIsBeingAmbushed;

    /// <summary>Game time the ambushed side must survive.</summary>
    public Fixed TimeToSurviveFor;
}
