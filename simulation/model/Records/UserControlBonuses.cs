using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A team's bonuses for its directly controlled unit (in Team).</summary>
[Record]
public partial struct UserControlBonuses
{
    /// <summary>The controlled unit deals the configured extra damage.</summary>
    public StateBool HasDamage;

    /// <summary>The controlled unit moves with the configured extra speed.</summary>
    public StateBool HasSpeed;
}
