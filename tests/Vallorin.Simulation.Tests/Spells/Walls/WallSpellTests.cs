/*
 * Covers the two halves of the wall spell: CanCast, which compares the team's standing walls with
 * the limit, and Cast, which creates the wall entity and its rise effect. The limit tests place
 * walls directly through the unit world, so they depend on no earlier cast. The cast test reads
 * the new entity's components and the spawned effect event.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Tests.Spells.Walls;

public sealed class WallSpellTests
{
    /// <summary>
    /// Three enemy walls beside one own wall still leave room under a limit of 2. The row with a
    /// limit of 1 expects the same text as the row with a limit of 2, since the number in it is
    /// fixed.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 2, true)]
    [InlineData(1, 3, 2, true)]
    [InlineData(2, 0, 2, false)]
    [InlineData(1, 0, 1, false)]
    [InlineData(3, 0, 5, true)]
    public void OnlyTheTeamsOwnWallsCountAgainstTheLimitAndTheRefusalTextNeverChanges(int ownWalls, int enemyWalls, int maxWalls, bool allowed)
    {
        using var world = new WallWorld();
        var spell = world.WallSpell(maxWalls);
        // Walls count however they were made: by hand here, as a match set-up would.
        for (var i = 0; i < ownWalls; i++)
        {
            world.World.Wall(world.Left, -10 - i);
        }
        for (var i = 0; i < enemyWalls; i++)
        {
            world.World.Wall(world.Right, 10 + i);
        }

        Assert.Equal(allowed, spell.CanCast(world.F, world.Left, FixedVector2.Zero, out var message));
        Assert.Equal(allowed ? "" : "Maximum of 2 walls allowed", message);
    }

    [Fact]
    public void ADestroyedWallFreesItsPlace()
    {
        using var world = new WallWorld();
        var spell = world.WallSpell();
        var first = world.World.Wall(world.Left, -10);
        world.World.Wall(world.Left, -12);
        // Two walls fill the helper's default limit of 2, so destroying one brings the count to 1.
        // No tick is stepped before the second check.
        Assert.False(spell.CanCast(world.F, world.Left, FixedVector2.Zero, out _));

        world.F.Destroy(first);

        Assert.True(spell.CanCast(world.F, world.Left, FixedVector2.Zero, out _));
    }

    [Fact]
    public void TheCastRaisesAWallOfTheTeamAtTheCastXOnTheGroundStartingAtOneHitPoint()
    {
        using var world = new WallWorld();
        var spell = world.WallSpell(buildSeconds: 3);

        // Only the x of the cast point is used; the 4 is dropped and the wall stands at zero
        // height.
        spell.Cast(world.F, world.Right, new FixedVector2(12, 4));

        var wall = Assert.Single(world.Walls(world.Right));
        Assert.Equal(new FixedVector3(12, 0, 0), world.F.Get<EntityTransform>(wall).Position);
        var member = world.F.Get<TeamMember>(wall);
        Assert.Equal((0, false, Side.Right, spell.AssetRefSlottableSpec, world.Right),
            (member.Population, (bool)member.IsVisibleToOtherSide, member.Side, member.SlottableSpecRef, member.Team));
        Assert.Equal(new WallBuilder { SecondsLeftToBuild = 3, TotalBuildTime = 3 }, world.F.Get<WallBuilder>(wall));
        // The template has 400 current hit points, so the cast must lower the current value to 1
        // and leave the maximum alone.
        Assert.Equal(((Fixed)1, (Fixed)400), (world.F.Get<Health>(wall).Current, world.F.Get<Health>(wall).Max));
        // The effect is tied to a position and not to an entity, and faces left because the wall
        // belongs to the right side.
        var rise = Assert.Single(world.Events<EventSpawnVFX>());
        Assert.Equal((world.RiseVfx, EntityHandle.None, new FixedVector3(12, 0, 0), Direction.Left, EntityHandle.None),
            (rise.AssetRefEffectSpec, rise.EntityRef, rise.Position, rise.Direction, rise.SourceTeamEntityRef));
    }
}
