using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Record of the toxic upgrade on a unit.</summary>
[Component]
public partial struct Toxic
{
    /// <summary>The toxic upgrade level already applied to the unit's poison effect.</summary>
    public int AddedPoisonDamage;
}
