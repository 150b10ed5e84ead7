using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>An active parry window.</summary>
[Component]
public partial struct Parry
{
    /// <summary>Attackers it can still stun.</summary>
    public int NumStunsLeft;

    /// <summary>Seconds the parry lasts.</summary>
    public Fixed SecondsLeft;

    /// <summary>Seconds in which a parried attacker is stunned.</summary>
    public Fixed SecondsLeftToStun;
}
