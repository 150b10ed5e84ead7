/*
 * Asks for a device vibration for one player, with strength and direction.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(66)]
public partial class EventVibrate
{
    public PlayerSlot LocalPlayer;
    public VibrateAmount VibrateAmount;
    public Direction Direction;
}
