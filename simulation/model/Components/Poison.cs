using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Poisoned status: damage each poison tick until cured.</summary>
[Component]
public partial struct Poison
{
    /// <summary>Damage per tick.</summary>
    public int Damage;

    /// <summary>Seconds since the last tick (counts up, reset on each tick).</summary>
    public Fixed SecondsLastDamage;

    /// <summary>Seconds since the status began.</summary>
    public Fixed SecondsSinceStarted;
}
