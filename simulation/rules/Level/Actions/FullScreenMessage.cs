namespace Vallorin.Simulation;

/// <summary>Shows a message over the whole screen and pauses the player's view.</summary>
public sealed class FullScreenMessage : EventActionType
{
    public string Message = "";

    public override void Execute(Frame f)
    {
        f.Events.OnFullScreenMessage(Message);
        f.Events.Pause();
    }
}
