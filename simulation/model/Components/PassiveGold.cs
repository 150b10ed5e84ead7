using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>On a team entity that gets periodic gold, from its entity template.</summary>
[Component]
public partial struct PassiveGold
{
    /// <summary>Gold given each period.</summary>
    public int AmountToGivePerPeriod;

    /// <summary>Seconds since the last payment (counts up by the frame time, reset to 0 on payment).</summary>
    public Fixed SecondsLastGiven;

    /// <summary>Length of a period in seconds.</summary>
    public Fixed SecondsPerPeriod;
}
