/*
 * Logs the command and raises the ready signal for the sender, without a debug gate.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

public sealed partial class ReadyCommand
{
    public override void Execute(Frame frame, PlayerSlot player)
    {
        Log.Info("Received ready command");
        frame.Signals.PlayerReady(player);
    }
}
