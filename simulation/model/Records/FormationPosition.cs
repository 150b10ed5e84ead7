using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>One position an army can hold.</summary>
[Record]
public partial struct FormationPosition
{
    /// <summary>The capture point at this position (empty when none).</summary>
    public EntityHandle CapturePointEntityRef;

    /// <summary>X of the position.</summary>
    public Fixed Position;
}
