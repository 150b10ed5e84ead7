/*
 * Passes the action itself as the event's argument when it executes.
 */
namespace Vallorin.Simulation;

public sealed partial class GiveSpeech : EventActionType
{
    public override void Execute(Frame f) => f.Events.GiveSpeech(this);
}
