using System.Numerics;
using Vallorin.Hud;

namespace Vallorin.Client.Tests.Hud;

/// <summary>The popup's texts and placement and the units' screen boxes, without a match.</summary>
public sealed class UnitSelectionRulesTests
{
    [Theory]
    [InlineData(12.6, new[] { 5 }, new[] { "Armored" }, "13 (+5 Armored)")]
    [InlineData(7, new int[0], new string[0], "7")]
    [InlineData(0.4, new[] { 2, 10 }, new[] { "Flying", "Giant" }, "0 (+2 Flying) (+10 Giant)")]
    public void The_damage_text_is_the_rounded_damage_then_each_bonus_in_list_order(double damage, int[] bonuses, string[] tags, string expected) =>
        Assert.Equal(expected, SlotInfoPanel.DamageString(damage, bonuses.Zip(tags)));

    [Theory]
    // Near the left and right edges the popup is pushed in by its half width and the margin; near the top it is
    // pushed down; near the bottom nothing moves it.
    [InlineData(40, 300, 300 + UnitSelectMenu.ScreenMargin, 300)]
    [InlineData(1270, 300, 1280 - 300 - UnitSelectMenu.ScreenMargin, 300)]
    [InlineData(640, 700, 640, 720 - 200 - UnitSelectMenu.ScreenMargin)]
    [InlineData(640, -50, 640, -50)]
    public void The_popup_is_kept_inside_the_sides_and_the_top_of_the_screen_only(float x, float y, float expectedX, float expectedY) =>
        Assert.Equal(new Vector2(expectedX, expectedY), UnitSelectMenu.KeepOnScreen(new Vector2(x, y), new Vector2(600, 200), new Vector2(1280, 720)));

    [Fact]
    public void A_units_box_stands_on_its_position_and_a_far_unit_still_gets_the_least_box()
    {
        // 30 pixels per world unit, as the battle camera at 1280 x 720.
        Vector3 Screen(Vector3 world) => new(world.X * 30, world.Y * 30, 10);
        var box = UnitScreenBounds.FromWorld(new Vector3(10, 2, 0), 1.6f, 1.6f, Screen);
        Assert.Equal(276, box.xMin, 3);
        Assert.Equal(324, box.xMax, 3);
        Assert.Equal(60, box.yMin, 3);
        Assert.Equal(108, box.yMax, 3);

        // Zoomed far out: the box grows about its middle to the least size.
        Vector3 Far(Vector3 world) => new(world.X * 5, world.Y * 5, 10);
        var small = UnitScreenBounds.FromWorld(new Vector3(10, 2, 0), 1.6f, 1.6f, Far);
        Assert.Equal(UnitScreenBounds.MinPixels, small.width, 3);
        Assert.Equal(UnitScreenBounds.MinPixels, small.height, 3);
        Assert.Equal(new Vector2(50, 14), small.center);
    }
}
