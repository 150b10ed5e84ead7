using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Marker: the unit's target search accepts only buildings; given to units of a statue-only capture-point spawn.</summary>
[Component]
public partial struct OnlyTargetStatue;
