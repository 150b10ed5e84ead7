/*
 * Checks the size RaylibWindow.FittedSize gives for a wished window size and a screen size,
 * including the lower limit and an unknown screen.
 */
using Vallorin.Engine.Raylib;

namespace Vallorin.App.Tests;

/// <summary>A window asked for larger than the screen opens at the screen's size, in the same shape.</summary>
public class WindowFitTests
{
    /// <summary>
    /// On 1366×768 the height binds: 1600 × 768/900 is 1365.33, expected as 1365. On 800×600 the
    /// shape would give 800×450, and the minimum size is expected instead.
    /// </summary>
    [Theory]
    [InlineData(1600, 900, 1920, 1080, 1600, 900)]
    [InlineData(1600, 900, 1280, 720, 1280, 720)]
    [InlineData(1600, 900, 1280, 1024, 1280, 720)]
    [InlineData(1600, 900, 1366, 768, 1365, 768)]
    [InlineData(1600, 900, 800, 600, RaylibWindow.MinimumWidth, RaylibWindow.MinimumHeight)]
    public void The_window_keeps_its_shape_within_the_screen_and_never_goes_below_the_minimum(int width, int height, int screenWidth, int screenHeight, int fitWidth, int fitHeight)
    {
        Assert.Equal((fitWidth, fitHeight), RaylibWindow.FittedSize(width, height, screenWidth, screenHeight));
    }

    [Fact]
    public void An_unknown_screen_leaves_the_window_as_asked()
    {
        Assert.Null(RaylibWindow.FittedSize(1600, 900, 0, 0));
    }
}
