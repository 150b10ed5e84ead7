using Quantum.Core;

namespace Quantum;

/// <summary>Marker on a wall entity.</summary>
[Component]
public partial struct Wall;
