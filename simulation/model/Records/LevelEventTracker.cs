using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>State of one level event.</summary>
[Record]
public partial struct LevelEventTracker
{
    /// <summary>Its triggers have passed.</summary>
    public StateBool HasTriggered;

    /// <summary>Seconds since they passed.</summary>
    public Fixed TimeTriggeredFor;
}
