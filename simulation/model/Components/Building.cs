using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Marker on statues and walls: status effects skip buildings and target search treats them apart.</summary>
[Component]
public partial struct Building;
