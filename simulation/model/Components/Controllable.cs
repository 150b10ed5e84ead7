using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Marker: the unit accepts manual orders (attack, garrison, hold position, direct control).</summary>
[Component]
public partial struct Controllable;
