/*
 * Raises an event without arguments, so the action holds no text.
 */
namespace Vallorin.Simulation;

/// <summary>Shows the level's objective.</summary>
public sealed class GameObjectiveMessage : EventActionType
{
    public override void Execute(Frame f) => f.Events.ShowGameObjectiveMessage();
}
