using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Destroys its entity when the time runs out.</summary>
[Component]
public partial struct RemoveAfterTime
{
    /// <summary>Seconds left.</summary>
    public Fixed TimeUntilRemoval;
}
