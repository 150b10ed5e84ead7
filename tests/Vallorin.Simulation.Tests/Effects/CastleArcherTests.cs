/*
 * Checks how many castle archers a garrison deploys and when a deployed archer starts to aim. The
 * deployment tests list archers on the team, set the garrison count and run the deployment system
 * once through Deploy. The aiming test adds the archer AI to the world and steps it. Archer builds
 * the same archer for all of them.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;

namespace Vallorin.Simulation.Tests.Effects;

public sealed unsafe class CastleArcherTests
{
    /// <summary>
    /// Archers are deployed from the front of the list: 12 garrisoned units give the first three,
    /// and 30 give no more than the five that exist. An empty garrison deploys none.
    /// </summary>
    [Theory]
    [InlineData(12, 3)]
    [InlineData(30, 5)]
    [InlineData(5, 1)]
    [InlineData(0, 0)]
    public void OneArcherDeploysForEveryFewGarrisonedUnitsUpToTheMaximum(int garrisoned, int deployed)
    {
        using var world = new EffectWorld();
        var archers = Enumerable.Range(0, 5).Select(i => Archer(world, world.LeftTeam, -5)).ToArray();
        world.F.Set(world.LeftTeam, new GarrisonedCastleArchers { CastleArchers = world.World.List(archers) });
        world.F.GetPointer<Team>(world.LeftTeam)->numUnitsGarrisoned = garrisoned;

        Deploy(world);

        Assert.Equal(Enumerable.Range(0, 5).Select(i => i < deployed), archers.Select(a => (bool)world.F.Get<CastleArcher>(a).IsDeployed));
    }

    [Fact]
    public void AKilledArcherLeavesTheDeploymentToTheSurvivorsInOrder()
    {
        using var world = new EffectWorld();
        var archers = Enumerable.Range(0, 3).Select(i => Archer(world, world.LeftTeam, -5)).ToArray();
        world.F.Set(world.LeftTeam, new GarrisonedCastleArchers { CastleArchers = world.World.List(archers) });
        world.F.GetPointer<Team>(world.LeftTeam)->numUnitsGarrisoned = 10;
        // The destroyed archer's handle stays in the list, so the system has to step over it. Ten
        // garrisoned units must still bring out both survivors.
        world.F.Destroy(archers[0]);

        Deploy(world);

        Assert.True(world.F.Get<CastleArcher>(archers[1]).IsDeployed);
        Assert.True(world.F.Get<CastleArcher>(archers[2]).IsDeployed);
    }

    /// <summary>
    /// The archer's range is 5, so the target at 8 is within reach only through the slack, while
    /// the one at 14 is beyond both.
    /// </summary>
    [Theory]
    [InlineData(14, false)]
    [InlineData(8, true)]
    public void ADeployedArcherAimsOnlyAtTargetsWithinItsRangeAndSlack(int targetDistance, bool aims)
    {
        using var world = new EffectWorld(null, new CastleArcherAiSystem());
        var archer = Archer(world, world.LeftTeam, 0);
        world.F.GetPointer<CastleArcher>(archer)->IsDeployed = true;
        // The post comes from the AI's own formula. Standing the archer there beforehand means it
        // has no way to walk, so the final check can demand an unchanged x, and the target
        // distance is measured from the same point.
        var post = CastleArcherAiSystem.CastleFormationPosition(world.F, world.F.Get<FormationMember>(archer), world.F.Get<CastleArcher>(archer),
            world.F.Get<EntityTransform>(world.LeftTeam), world.F.Get<Team>(world.LeftTeam));
        world.F.GetPointer<EntityTransform>(archer)->Position = new FixedVector3(post.X, 0, 0);
        var enemy = world.Unit(world.RightTeam, post.X + targetDistance);
        // The target is assigned directly, so the result depends on the range check and not on
        // target selection.
        world.F.GetPointer<AiTargeter>(archer)->CurrentTarget = enemy;

        world.Step(5);

        // Draw power above zero is the sign that the archer has begun to aim.
        Assert.Equal(aims, world.F.Get<RangedAttack>(archer).CurrentPower > Fixed.Zero);
        Assert.Equal(post.X, world.F.Get<EntityTransform>(archer).Position.X);
    }

    // The garrison count is recounted by the movement rules every tick, so the deployment runs on its own here.
    private static void Deploy(EffectWorld world) => new GarrisonedCastleArcherSystem().Update(world.F, world.LeftTeam,
        world.F.GetPointer<Team>(world.LeftTeam), world.F.GetPointer<GarrisonedCastleArchers>(world.LeftTeam),
        world.F.GetPointer<EntityTransform>(world.LeftTeam));

    /// <summary>
    /// Deployed and hidden offsets differ so that the two states have different posts. The range of
    /// 5 is what the aiming cases are measured against.
    /// </summary>
    private static EntityHandle Archer(EffectWorld world, EntityHandle team, Fixed x)
    {
        var archer = world.Unit(team, x);
        world.F.Set(archer, new CastleArcher { DeployedOffset = 1, HiddenOffset = 3 });
        world.F.Set(archer, new AiTargeter());
        world.F.Set(archer, new RangedAttack { Range = 5, LaunchSpeed = 20, AimRate = 3, PowerRate = 2, FullDrawT = 1 });
        return archer;
    }
}
