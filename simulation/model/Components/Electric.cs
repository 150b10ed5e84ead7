using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Electrified status, as Poison with the electric tick; sparks jump between electrified units.</summary>
[Component]
public partial struct Electric
{
    /// <summary>Damage per tick.</summary>
    public int Damage;

    /// <summary>Seconds since the last tick (counts up, reset on each tick).</summary>
    public Fixed SecondsLastDamage;

    /// <summary>Seconds since the status began.</summary>
    public Fixed SecondsSinceStarted;
}
