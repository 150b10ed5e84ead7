using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Marker: the entity can be targeted and damaged; spawning adds it.</summary>
[Component]
public partial struct Targetable;
