namespace Vallorin.Simulation;

/// <summary>Ends the match with the side as the winner.</summary>
public sealed class SideWin : EventActionType
{
    public Side Side;

    public override void Execute(Frame f) => f.Signals.SideWon(Side);
}
