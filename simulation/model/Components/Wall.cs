using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Marker on a wall entity.</summary>
[Component]
public partial struct Wall;
