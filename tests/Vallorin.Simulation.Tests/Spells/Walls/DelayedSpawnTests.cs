/*
 * Checks that an entity holding a delayed spawn turns into one finished unit at the right tick.
 * The test registers a unit card and an effect, creates the placeholder by hand and stops one tick
 * before the expected moment, then at it, then well after it. Spawned counts the units made from
 * the card at these stops.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Tests.Spells.Walls;

public sealed class DelayedSpawnTests
{
    [Theory]
    // A tick is 1092 raw: half a second (32768) takes 31 ticks to reach zero or below, a second (65536) 61.
    [InlineData("0", 1)]
    [InlineData("0.5", 31)]
    [InlineData("1", 61)]
    public void APlaceholderSpawnsItsUnitOnceWhenItsDelayRunsOutAndIsGoneTheSameTick(string delay, int spawnTick)
    {
        using var world = new WallWorld();
        var group = new AssetRefFormationGroupSpec(world.World.Add(new FormationGroupSpec()).Guid);
        // The group has to be in the configuration before the spawn, because the new unit's
        // formation membership is compared with it below.
        world.World.F.SimulationConfig.alwaysAttacksFormationsGroup = group;
        var template = world.World.Add(new EntityTemplate
        {
            Prototypes = [new EntityTransform_Prototype(), new Health_Prototype { Current = 50, Max = 50 }, new FormationMember_Prototype()],
        });
        var card = new AssetRefSlottableSpec(world.World.Add(new SlottableSpec { IsBuildableUnit = true, AssetRefEntityPrototype = template }).Guid);
        var vfx = world.World.Add(new VFXSpec());
        var placeholder = world.F.Create();
        world.F.Set(placeholder, new DelayedUnitSpawn
        {
            Direction = Direction.Left, AssetRefSlottableSpec = card, AssetRefVFXSpec = vfx, TeamEntityRef = world.Right,
            TimeUntilSpawnSeconds = Fixed.Parse(delay), Position = new FixedVector3(7, 0, 2),
        });

        // Half a second still has 32768 - 30 * 1092 = 8 raw left at this point, and a full second
        // has 16. For a delay of zero this is Step(0), and the placeholder is seen as it was
        // created.
        world.Step(spawnTick - 1);
        Assert.Empty(Spawned(world, card));
        Assert.True(world.F.Exists(placeholder));

        world.Step();
        var unit = Assert.Single(Spawned(world, card));
        Assert.False(world.F.Exists(placeholder));
        Assert.Equal(new FixedVector3(7, 0, 2), world.F.Get<EntityTransform>(unit).Position);
        Assert.Equal((world.Right, Side.Right), (world.F.Get<TeamMember>(unit).Team, world.F.Get<TeamMember>(unit).Side));
        Assert.Equal(group, world.F.Get<FormationMember>(unit).FormationBelongsToRef);
        var effect = Assert.Single(world.Events<EventSpawnVFX>());
        Assert.Equal(((AssetRefVFXSpec)vfx, EntityHandle.None, new FixedVector3(7, 0, 2), Direction.Left),
            (effect.AssetRefEffectSpec, effect.EntityRef, effect.Position, effect.Direction));

        // Half a second more shows that the spawn does not repeat once the placeholder is gone.
        world.Step(30);
        Assert.Single(Spawned(world, card));
    }

    /// <summary>
    /// Finds units by the card stored in TeamMember. The placeholder names the same card in its own
    /// component but has no TeamMember, so it is not counted.
    /// </summary>
    private static List<EntityHandle> Spawned(WallWorld world, AssetRefSlottableSpec card)
    {
        var units = new List<EntityHandle>();
        var filter = world.F.Filter<TeamMember>();
        while (filter.Next(out var unit, out TeamMember member))
        {
            if (member.SlottableSpecRef == card)
            {
                units.Add(unit);
            }
        }
        return units;
    }
}
