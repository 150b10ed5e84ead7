using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Slowed status.</summary>
[Component]
public partial struct Slow
{
    /// <summary>Fraction of speed removed.</summary>
    public Fixed MaxSpeedReductionRatio;

    /// <summary>Seconds left.</summary>
    public Fixed SecondsLeft;
}
