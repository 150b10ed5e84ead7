namespace Vallorin.Simulation;

/// <summary>Shows a message to the player.</summary>
public sealed class MessagePopup : EventActionType
{
    public string Message = "";

    public override void Execute(Frame f) => f.Events.OnMessage(Message);
}
