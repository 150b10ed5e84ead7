namespace Vallorin.Simulation;

public sealed unsafe partial class Frame
{
    /// <summary>
    /// Stores the input <paramref name="player"/> sent for this tick: the plain fields are copied, each button's state
    /// is updated with this frame's number and the received "down" flag, so the slot keeps the press and release
    /// frames across ticks.
    /// </summary>
    public void SetPlayerInput(int player, in Input input)
    {
        ref var slot = ref GetPlayerInput(player);
        slot.EncodedAimDirection = input.EncodedAimDirection;
        slot.EncodedAimPower = input.EncodedAimPower;
        slot.EncodedRunDirection = input.EncodedRunDirection;
        slot.SlotIndex = input.SlotIndex;
        slot.EncodedCommandPositionX = input.EncodedCommandPositionX;
        slot.EncodedCommandPositionY = input.EncodedCommandPositionY;
        slot.EncodedCameraPosition = input.EncodedCameraPosition;
        slot.EntitySelected = input.EntitySelected;
        var received = input;
        var from = Input.Buttons(ref received);
        var to = Input.Buttons(ref slot);
        for (var i = 0; i < to.Length; i++)
        {
            to[i].Update(Number, from[i].IsDown);
        }
    }

    /// <summary>The input slot of <paramref name="player"/> (0 to 5), a reference into the global block.</summary>
    public ref Input GetPlayerInput(int player)
    {
        if ((uint)player >= Input.MAX_COUNT)
        {
            throw new ArgumentOutOfRangeException(nameof(player), player, $"Player slots are 0 to {Input.MAX_COUNT - 1}.");
        }
        return ref Global->_input_[player];
    }
}
