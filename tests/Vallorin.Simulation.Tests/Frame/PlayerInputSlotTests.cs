/*
 * Exercises a frame's six input slots through SetPlayerInput and GetPlayerInput, on frames built
 * without a runner. Setting the frame number by hand stands for the passing of ticks, since button
 * stamps are taken from it.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Tests.GameFrame;

public sealed class PlayerInputSlotTests
{
    [Theory]
    [InlineData(-1)]
    [InlineData(6)]
    [InlineData(int.MaxValue)]
    public void AnIndexOutsideTheSixSlotsIsRefusedNamingPlayer(int player)
    {
        using var owned = SimulationFrames.Create();

        Assert.Equal("player", Assert.Throws<ArgumentOutOfRangeException>(() => owned.Frame.GetPlayerInput(player)).ParamName);
        Assert.Equal("player", Assert.Throws<ArgumentOutOfRangeException>(() => owned.Frame.SetPlayerInput(player, default)).ParamName);
    }

    [Fact]
    public void StoringInputCopiesTheFieldsAndStampsTheButtonsAcrossTicks()
    {
        using var owned = SimulationFrames.Create();
        var frame = owned.Frame;
        var seen = new List<(bool Down, bool WasPressed)>();
        for (var tick = 10; tick <= 13; tick++)
        {
            frame.Number = tick;
            // The flag converts to a ButtonState, but storing stamps the button with the frame
            // number instead of keeping the converted stamps.
            frame.SetPlayerInput(5, new Input { SlotIndex = (byte)tick, EntitySelected = new EntityHandle(tick, 1), AttackButton = tick <= 12 });
            var slot = frame.GetPlayerInput(5);
            seen.Add((slot.AttackButton.IsDown, slot.AttackButton.WasPressed));
        }

        var stored = frame.GetPlayerInput(5);
        Assert.Equal([(true, true), (true, false), (true, false), (false, false)], seen);
        // Held on ticks 10 to 12 and up on 13: the press stamp stays at 10, while release and
        // update move to 13.
        Assert.Equal(new ButtonState { LastRelease = 13, LastPress = 10, LastUpdate = 13 }, stored.AttackButton);
        Assert.Equal(new ButtonState { LastUpdate = 13 }, stored.AbilityButton0);
        Assert.Equal(((byte)13, new EntityHandle(13, 1)), (stored.SlotIndex, stored.EntitySelected));
        // The neighbouring slot must stay empty, which shows that writes to slot 5 do not spill
        // over.
        Assert.Equal(default, frame.GetPlayerInput(4));
    }
}
