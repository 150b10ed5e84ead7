/*
 * Checks which attachments a unit wears after it receives a skin and after a skin level is
 * equipped. Skinned builds a unit with four levels of helm and blade, the tests set a Skin or
 * raise EquipSkinLevel, and Worn reads the names back in order. No test steps the world, so the
 * attachment system has to react at once.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;

namespace Vallorin.Simulation.Tests.Effects;

public sealed unsafe class AttachmentTests
{
    /// <summary>
    /// The override counts from zero, so 2 selects Level3. A value past the four levels, such as 7,
    /// falls back to the first level.
    /// </summary>
    [Theory]
    [InlineData(0, "level1-helm")]
    [InlineData(2, "level3-helm")]
    [InlineData(7, "level1-helm")]
    public void ASkinPutsOnTheAttachmentsOfItsStartingLevel(int startingLevelOverride, string expected)
    {
        using var world = new EffectWorld(null, new AttachmentSystem());
        var (unit, levels) = Skinned(world);

        world.F.Set(unit, new Skin
        {
            StartingLevelOverride = startingLevelOverride, Level1 = levels[0], Level2 = levels[1], Level3 = levels[2], Level4 = levels[3],
        });

        Assert.Equal([expected, expected.Replace("helm", "blade")], Worn(world, unit));
    }

    /// <summary>
    /// Level3 is filled and the override points at it, but the missing Level1 still stops the skin
    /// from equipping anything.
    /// </summary>
    [Fact]
    public void ASkinWithoutAFirstLevelEquipsNothing()
    {
        using var world = new EffectWorld(null, new AttachmentSystem());
        var (unit, levels) = Skinned(world);

        world.F.Set(unit, new Skin { StartingLevelOverride = 2, Level3 = levels[2] });

        Assert.False(world.F.Has<Attachments>(unit));
    }

    /// <summary>
    /// Here the level counts from one, so 3 means Level3. The helm joins the two starting pieces
    /// and does not replace the one in the same slot. An unknown slot or a level beyond the fourth
    /// changes nothing.
    /// </summary>
    [Theory]
    [InlineData("Head", 3, new[] { "level1-helm", "level1-blade", "level3-helm" })]
    [InlineData("Feet", 3, new[] { "level1-helm", "level1-blade" })]
    [InlineData("Head", 5, new[] { "level1-helm", "level1-blade" })]
    public void ASkinLevelAddsTheAttachmentOfItsSlotAfterTheWornOnes(string slot, int level, string[] expected)
    {
        using var world = new EffectWorld(null, new AttachmentSystem());
        var (unit, levels) = Skinned(world);
        world.F.Set(unit, new Skin { Level1 = levels[0], Level2 = levels[1], Level3 = levels[2], Level4 = levels[3] });
        // Drops the events raised while the starting pieces were put on, so the count below covers
        // the signal alone.
        world.World.ClearEvents();

        world.F.Signals.EquipSkinLevel(unit, world.World.Add(new SkinSlotSpec { SlotName = slot }), level);

        Assert.Equal(expected, Worn(world, unit));
        // Two of the expected names are starting pieces; the rest were added by the signal, with
        // one event each: 3 - 2 = 1, or 2 - 2 = 0.
        Assert.Equal(expected.Length - 2, world.World.Events<EventOnAttachmentChanged>().Count);
    }

    private static (EntityHandle Unit, HeapList<AssetRefAttachmentSpec>[] Levels) Skinned(EffectWorld world)
    {
        var unit = world.Unit(world.LeftTeam, 0);
        // Helm comes before blade in each level, and the expected arrays depend on that order.
        var levels = Enumerable.Range(1, 4).Select(level => world.World.List<AssetRefAttachmentSpec>(
            world.World.Add(new AttachmentSpec { Slot = "Head", Attachment = $"level{level}-helm" }),
            world.World.Add(new AttachmentSpec { Slot = "Hand", Attachment = $"level{level}-blade" }))).ToArray();
        return (unit, levels);
    }

    private static string[] Worn(EffectWorld world, EntityHandle unit)
    {
        var worn = new List<string>();
        foreach (var attachment in world.F.Heap.Resolve(world.F.Get<Attachments>(unit).AttachmentSpecRefs))
        {
            worn.Add(world.F.FindAsset<AttachmentSpec>(attachment.Id)!.Attachment);
        }
        return [.. worn];
    }
}
