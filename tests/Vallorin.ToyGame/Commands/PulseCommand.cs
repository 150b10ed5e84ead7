/*
 * Scans the entities that have both Avatar and EntityTransform and stops at the first one owned by
 * the player; without one, nothing is counted or raised.
 */
namespace Vallorin.ToyGame;

/// <summary>Counts a pulse on the player's avatar and tells the client.</summary>
public sealed unsafe class PulseCommand : DeterministicExecutableCommand<Frame>
{
    public override void Serialize(BitStream stream)
    {
    }

    public override void Execute(Frame frame, PlayerSlot player)
    {
        var avatars = frame.Filter<Avatar, EntityTransform>();
        while (avatars.NextUnsafe(out _, out var avatar, out var transform))
        {
            if (avatar->Player == player)
            {
                // Counted first, so the event carries the new number.
                avatar->Pulses++;
                frame.Global->PulsesTotal++;
                frame.Events.Pulsed(player, avatar->Pulses, transform->Position);
                return;
            }
        }
    }
}
