/*
 * Finds the unit through the level's label table, then sets or removes its UnitAiOverride
 * component.
 */
using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;

namespace Vallorin.Simulation;

/// <summary>Sends a labelled unit to a position, or hands it back to its own AI.</summary>
public sealed class UnitAiCommand : EventActionType
{
    public enum UnitCommandType
    {
        None = 0,
        MoveTo = 1,
    }

    public UnitCommandType Type;
    public string LabeledUnit = "";
    public FixedVector2 Position;
    public Direction DirectionToFace;

    public override void Execute(Frame f)
    {
        var unit = LevelSystem.GetLabeledEntity(f, LabeledUnit);
        // The label table stores a handle, so besides an unknown label the entity itself must
        // still exist before a component is set on it.
        if (unit == EntityHandle.None || !f.Exists(unit))
        {
            return;
        }
        switch (Type)
        {
            case UnitCommandType.MoveTo:
                // A second MoveTo replaces the first, both position and facing.
                f.Set(unit, new UnitAiOverride { DirectionToFace = DirectionToFace, PositionToMoveTo = Position });
                break;
            case UnitCommandType.None:
                f.Remove<UnitAiOverride>(unit);
                break;
        }
    }
}
