using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Added by a level-script unit command: the unit walks to the position and faces the given way.</summary>
[Component]
public partial struct UnitAiOverride
{
    /// <summary>Facing to take.</summary>
    public Direction DirectionToFace;

    /// <summary>Point to walk to.</summary>
    public FixedVector2 PositionToMoveTo;
}
