using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A unit's abilities: one AbilityData per ability, the index is the ability button number.</summary>
[Component]
public partial struct AbilityCoordinator
{
    /// <summary>The abilities in button order.</summary>
    public HeapList<AbilityData> Abilities;
}
