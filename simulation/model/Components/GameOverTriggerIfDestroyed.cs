using Quantum.Core;

namespace Quantum;

/// <summary>Marker on a statue: its destruction decides the match.</summary>
[Component]
public partial struct GameOverTriggerIfDestroyed;
