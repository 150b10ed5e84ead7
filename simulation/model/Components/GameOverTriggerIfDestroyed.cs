using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Marker on a statue: its destruction decides the match.</summary>
[Component]
public partial struct GameOverTriggerIfDestroyed;
