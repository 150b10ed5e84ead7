/*
 * Follows a wall from the cast of its spell until it stops rising. WallSpell().Cast creates the
 * wall with a WallBuilder, stepping the world adds health per tick, and the tests watch Health and
 * the presence of WallBuilder, whose removal marks the end of the rise.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Tests.Spells.Walls;

public sealed class WallBuilderTests
{
    [Fact]
    public void AWallRisesByItsMaximumOverTheBuildTimeThenStopsRisingAtFullStrength()
    {
        using var world = new WallWorld();
        world.WallSpell(buildSeconds: 2).Cast(world.F, world.Left, new FixedVector2(-10, 0));
        var wall = Assert.Single(world.Walls(world.Left));
        // The rise per tick is 1092 raw times 200, or 218400 raw, about 3.33 hit points. Sixty
        // ticks add about 199.95 to the starting 1.
        var perTick = world.F.DeltaTime * ((Fixed)400 / 2);

        world.Step(60);
        Assert.Equal(1 + perTick * 60, world.F.Get<Health>(wall).Current);

        // 2 s is 131072 raw; 120 steps of 1092 leave 32 raw, the 121st brings it below zero.
        world.Step(60);
        Assert.True(world.F.Has<WallBuilder>(wall));
        world.Step(1);
        Assert.False(world.F.Has<WallBuilder>(wall));

        // Unclamped, 121 ticks would give about 404, so this also checks the cap at 400.
        world.Step(10);
        Assert.Equal((Fixed)400, world.F.Get<Health>(wall).Current);
    }

    [Fact]
    public void AWallWithNoBuildTimeKeepsItsOneHitPointAndStopsRisingAfterItsFirstTick()
    {
        using var world = new WallWorld();
        // Zero seconds would make the rate a division by zero; the expected result is no gain at
        // all.
        world.WallSpell(buildSeconds: 0).Cast(world.F, world.Left, new FixedVector2(-10, 0));
        var wall = Assert.Single(world.Walls(world.Left));

        world.Step(1);
        Assert.False(world.F.Has<WallBuilder>(wall));
        world.Step(10);

        Assert.Equal(Fixed.One, world.F.Get<Health>(wall).Current);
    }

    [Fact]
    public void HitsTakenWhileRisingLowerItAndTheRisingGoesOn()
    {
        using var world = new WallWorld();
        world.WallSpell().Cast(world.F, world.Left, new FixedVector2(-10, 0));
        var wall = Assert.Single(world.Walls(world.Left));
        world.Step(60);
        var risen = world.F.Get<Health>(wall).Current;

        var health = world.F.Get<Health>(wall);
        // The hit is written straight into Health, so the next tick must add to the lowered value
        // rather than recompute it from elapsed time.
        health.Current -= 50;
        world.F.Set(wall, health);
        world.Step(1);

        Assert.Equal(risen - 50 + world.F.DeltaTime * ((Fixed)400 / 2), world.F.Get<Health>(wall).Current);
        Assert.True(world.F.Has<WallBuilder>(wall));
    }
}
