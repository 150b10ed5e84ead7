using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Burning status, as Poison with the burn tick.</summary>
[Component]
public partial struct Burn
{
    /// <summary>Damage per tick.</summary>
    public int Damage;

    /// <summary>Seconds since the last tick (counts up, reset on each tick).</summary>
    public Fixed SecondsLastDamage;

    /// <summary>Seconds since the status began.</summary>
    public Fixed SecondsSinceStarted;
}
