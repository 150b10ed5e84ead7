/*
 * Checks where MineSystem places a side's mines and how full they start. Two entity templates, one
 * gold and one mana, are listed in a positioning spec that the simulation config points to.
 * CreateMinesForSide is then called for each side with a base transform, and the created mines are
 * collected through a filter.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;

namespace Vallorin.Simulation.Tests.Economy;

public sealed class MineSystemTests
{
    [Fact]
    public void RightSideMinesMirrorTheLeftInXAndDepthAndGoldMinesStartFull()
    {
        using var world = new EconomyWorld();
        var gold = world.World.Add(new EntityTemplate
        {
            Prototypes = [new EntityTransform_Prototype(), new Mine_Prototype(), new GoldMine_Prototype { TotalInMine = 800 }],
        });
        var mana = world.World.Add(new EntityTemplate
        {
            Prototypes = [new EntityTransform_Prototype(), new Mine_Prototype(), new ManaMine_Prototype { AmountRemaining = 7, TotalInMine = 9 }],
        });
        var positioning = world.World.Add(new MinePositioningSpec
        {
            StartingOffset = 4,
            MinePositions =
            [
                new MinePosition { MineEntityPrototype = new AssetRefEntityTemplate(gold.Guid), Position = new FixedVector2(1, 2) },
                new MinePosition { MineEntityPrototype = new AssetRefEntityTemplate(mana.Guid), Position = new FixedVector2(3, -1) },
            ],
        });
        world.F.SimulationConfig.DefaultMinePositioningSpec = new AssetRefMinePositioningSpec(positioning.Guid);

        // The left base at -40 adds the offset and the position: -40 + 4 + 1 = -35, with z 2
        // unchanged. The right base subtracts them: 40 - 4 - 1 = 35, and z becomes -2.
        MineSystem.CreateMinesForSide(world.F, Side.Left, EntityTransform.Create(new FixedVector3(-40, 0, 0)));
        MineSystem.CreateMinesForSide(world.F, Side.Right, EntityTransform.Create(new FixedVector3(40, 0, 0)));

        var mines = new List<(FixedVector3 Position, Fixed Remaining)>();
        var filter = world.F.Filter<Mine, EntityTransform>();
        while (filter.Next(out var mine, out _, out EntityTransform transform))
        {
            // Reads the remaining amount from GoldMine if present and otherwise from ManaMine,
            // since each mine here has just one of the two.
            var remaining = world.F.TryGet<GoldMine>(mine, out var g) ? g.AmountRemaining : world.F.Get<ManaMine>(mine).AmountRemaining;
            mines.Add((transform.Position, remaining));
        }
        // The comparison is ordered, so it also relies on the filter returning mines in creation
        // order: left before right, gold before mana.
        Assert.Equal(
            [
                (new FixedVector3(-35, 0, 2), (Fixed)800), (new FixedVector3(-33, 0, -1), (Fixed)7),
                (new FixedVector3(35, 0, -2), (Fixed)800), (new FixedVector3(33, 0, 1), (Fixed)7),
            ],
            mines);
    }
}
