/*
 * Checks the three stamps of ButtonState, last release, last press and last update, and how IsDown
 * and WasPressed follow from them, both through Update and through conversion from and to bool.
 */
using Vallorin.Simulation;

namespace Vallorin.Simulation.Tests.PlayerInput;

public sealed class ButtonStateTests
{
    [Fact]
    public void AHeldButtonKeepsItsFirstPressAndAReleaseIsStampedOnce()
    {
        var state = default(ButtonState);
        var seen = new List<(int Frame, bool Down, bool WasPressed)>();
        for (var frame = 10; frame <= 14; frame++)
        {
            state.Update(frame, pressed: frame <= 12);
            seen.Add((frame, state.IsDown, state.WasPressed));
        }

        Assert.Equal([(10, true, true), (11, true, false), (12, true, false), (13, false, false), (14, false, false)], seen);
        // Frame 14 finds the button still up, so only the update stamp moves on from 13.
        Assert.Equal((13, 10, 14), (state.LastRelease, state.LastPress, state.LastUpdate));

        // Frames 15 to 19 are skipped; a new press after a gap still counts as fresh.
        state.Update(20, pressed: true);
        Assert.True(state.WasPressed);
        Assert.Equal(20, state.LastPress);
    }

    [Theory]
    [InlineData(true, 0, 1, 1)]
    [InlineData(false, 1, 0, 1)]
    public void AFlagConvertsToAStampedStateAndBackToDown(bool pressed, int release, int press, int update)
    {
        ButtonState state = pressed;

        Assert.Equal((release, press, update), (state.LastRelease, state.LastPress, state.LastUpdate));
        Assert.Equal(pressed, (bool)state);
        Assert.Equal(pressed, state.WasPressed);
    }

    [Fact]
    public void TheEmptyStateIsNeitherDownNorPressed()
    {
        // With all stamps at zero, press equals both release and update, yet neither property may
        // report true.
        var state = default(ButtonState);

        Assert.False(state.IsDown);
        Assert.False(state.WasPressed);
    }
}
