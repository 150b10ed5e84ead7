/*
 * Clears the global flag that disables the build queue, then messages the sender, but only when
 * the debug gate allows it.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

public sealed unsafe partial class EnableSpawnUnits
{
    public override void Execute(Frame frame, PlayerSlot player)
    {
        if (!DebugCommandGate.IsAllowed(frame))
        {
            return;
        }
        frame.Global->GameFeatures.DisableBuildQueue = false;
        frame.Events.MessageToUser(player, "Ai unit building enabled");
    }
}
