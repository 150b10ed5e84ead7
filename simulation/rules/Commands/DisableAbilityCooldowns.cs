/*
 * Sets the global flag that switches ability cooldowns off, then messages the sender, but only
 * when the debug gate lets the command through.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

public sealed unsafe partial class DisableAbilityCooldowns
{
    /// <summary>One way only: no command turns cooldowns back on.</summary>
    public override void Execute(Frame frame, PlayerSlot player)
    {
        if (!DebugCommandGate.IsAllowed(frame))
        {
            return;
        }
        frame.Global->GameFeatures.DisableAbilityCooldowns = true;
        frame.Events.MessageToUser(player, "Cooldowns disabled");
    }
}
