/*
 * Checks the block stance from both ends: raised by a cast or by the casting AI, and dropped by a
 * signal or when its time runs out. Spearman builds the common subject, a left-team unit at x 0
 * whose stance lasts 1 s and slows it to speed 1. Some tests step the whole world so that time
 * passes, while the distance test runs the AI system alone for a single decision. The AI reads the
 * enemy front from a TeamSide entity, which a test must create and link to the frame's globals
 * first.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;

namespace Vallorin.Simulation.Tests.Abilities;

public sealed unsafe class BlockStanceTests
{
    [Fact]
    public void RaisingSwapsInTheBlockingAnimationsAndSpeedAndDroppingRestoresTheConfiguredOnes()
    {
        using var world = new AbilityWorld();
        var (unit, stance) = Spearman(world);
        // The unit has to be running with its ordinary run animation, so that the cast has
        // something to exchange for the blocking run and the drop can bring it back.
        world.F.GetPointer<SkeletonAnimator>(unit)->Animation = AnimationType.Run;
        world.F.GetPointer<SkeletonAnimator>(unit)->CurrentlyPlayingAnimation = world.World.Run;

        world.Cast(unit);

        var animator = world.F.Get<SkeletonAnimator>(unit);
        Assert.True(world.F.Get<BlockStance>(unit).IsActive);
        Assert.Equal(stance.RunBlockingAnimation, animator.CurrentlyPlayingAnimation);
        Assert.Equal(stance.StandBlockingAnimation, animator.Animations.StandAnimation);
        // The animator holds a handle to a heap list, so the attacks are resolved before they are
        // compared with the stance's own blocking attack.
        var attacks = world.F.Heap.Resolve(animator.Animations.AttackAnimations);
        Assert.Equal(1, attacks.Count);
        Assert.Equal(BlockingAttack(world, unit), attacks[0]);
        Assert.Equal((Fixed)1, world.F.Get<Movement>(unit).MaxSpeed);
        // The raised shield is recorded in BlockStance.IsActive and not in the ability slot, which
        // is inactive straight after the cast.
        Assert.False(world.Ability(unit).IsActivated);

        // Speed 7 is neither the blocking speed 1 nor the normal 3. Ending at 3 therefore shows
        // that the drop writes the configured speed and does not keep whatever value it finds.
        world.F.GetPointer<Movement>(unit)->MaxSpeed = 7;
        world.F.Signals.DeActivateBlockStance(unit);

        animator = world.F.Get<SkeletonAnimator>(unit);
        Assert.Equal(world.World.Run, animator.CurrentlyPlayingAnimation);
        Assert.Equal(world.World.Stand, animator.Animations.StandAnimation);
        Assert.Equal((Fixed)3, world.F.Get<Movement>(unit).MaxSpeed);
    }

    /// <summary>A 1 s stance raised at match time 10 still stands at exactly 11 and drops on the first tick after.</summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void TheStanceDropsOnlyOnceMoreThanItsTimeHasPassedWithoutRenewal(long rawPastOneSecond, bool stillActive)
    {
        using var world = new AbilityWorld();
        var (unit, _) = Spearman(world);
        world.Cast(unit);

        // Setting the clock directly reaches the boundary to one raw unit, 1/65536 s, which whole
        // ticks could not do.
        world.F.Global->Time = 11 + Fixed.FromRaw(rawPastOneSecond);
        world.World.Step();

        Assert.Equal(stillActive, (bool)world.F.Get<BlockStance>(unit).IsActive);
    }

    /// <summary>The defending distance 10 applies up to exactly 1 from the formation spot; beyond it, 3.</summary>
    [Theory]
    [InlineData(65536, 8, true)]
    [InlineData(65537, 8, false)]
    [InlineData(65537, 2, true)]
    public void TheAiRaisesTheShieldByTheDistanceForItsPlace(long rawDistanceFromSpot, int enemyFrontDistance, bool raises)
    {
        using var world = new AbilityWorld();
        var (unit, _) = Spearman(world);
        // The unit stands at x 0, so moving its spot to the negative raw distance puts it exactly
        // that far away. Raw 65536 is 1, where a front at 8 is within 10 and raises the shield; at
        // 65537 the limit is 3, so 8 fails and 2 passes.
        world.F.GetPointer<FormationMember>(unit)->FormationPosition = new FixedVector2(Fixed.FromRaw(-rawDistanceFromSpot), 0);
        // The offset is drawn at random as -1 or 0 and would shift the distance limit, so it is
        // pinned to 0.
        world.F.GetPointer<BlockStance>(unit)->RandomDistanceAiBlockOffset = 0;
        var side = world.F.Create();
        world.F.Set(side, new TeamSide { Side = Side.Left, MostForwardEnemyPosition = enemyFrontDistance });
        world.F.Global->LeftSide = side;

        new AbilityCastingAiSystem().Update(world.F);

        Assert.Equal(raises, (bool)world.F.Get<BlockStance>(unit).IsActive);
    }

    /// <summary>The AI tests the distance every tick: a close enemy front renews the stance past its time, a front that moved away lets it drop.</summary>
    [Fact]
    public void TheAiKeepsTheShieldUpOnlyWhileTheEnemyFrontStaysClose()
    {
        using var world = new AbilityWorld();
        var (unit, _) = Spearman(world);
        world.F.GetPointer<BlockStance>(unit)->RandomDistanceAiBlockOffset = 0;
        var side = world.F.Create();
        world.F.Set(side, new TeamSide { Side = Side.Left, MostForwardEnemyPosition = 2 });
        world.F.Global->LeftSide = side;

        // Three seconds is three times the stance's length, so a shield still up at the end must
        // have been renewed on the way.
        world.World.Step(3 * world.Fps);
        var heldWhileClose = (bool)world.F.Get<BlockStance>(unit).IsActive;
        world.F.GetPointer<TeamSide>(side)->MostForwardEnemyPosition = 20;
        // One second plus two ticks outlasts the final renewal made while the front was close.
        world.World.Step(world.Fps + 2);

        Assert.True(heldWhileClose);
        Assert.False(world.F.Get<BlockStance>(unit).IsActive);
    }

    [Fact]
    public void AStunnedUnitNeitherRaisesNorRenewsTheStance()
    {
        using var world = new AbilityWorld();
        var (unit, _) = Spearman(world);
        world.F.Set(unit, new Stun { StunTimeRemaining = 5 });

        world.Cast(unit);

        Assert.False(world.F.Get<BlockStance>(unit).IsActive);
    }

    [Fact]
    public void TheAiOffsetIsDrawnAsMinusOneOrZero()
    {
        using var world = new AbilityWorld();
        // Forty units give forty draws. Assert.Subset takes the permitted values first, so a draw
        // other than -1 or 0 fails the test.
        var offsets = Enumerable.Range(0, 40).Select(_ => Spearman(world).Unit).Select(u => world.F.Get<BlockStance>(u).RandomDistanceAiBlockOffset).ToHashSet();

        Assert.Subset(new HashSet<Fixed> { -1, 0 }, offsets);
    }

    private static AssetRefAnimationSpec BlockingAttack(AbilityWorld world, EntityHandle unit) =>
        world.F.Heap.Resolve(world.F.Get<BlockStance>(unit).AttackBlockingAnimations)[0];

    /// <summary>
    /// The stance is read back after it is set, so the caller gets the component as the frame holds
    /// it. Run and stand use the world's shared animations, which lets tests compare against
    /// world.World.Run and Stand after the drop.
    /// </summary>
    private static (EntityHandle Unit, BlockStance Stance) Spearman(AbilityWorld world)
    {
        var unit = world.Unit(world.Left, 0, world.Add(new KordaneBlock()));
        world.F.Set(unit, new BlockStance
        {
            AttackAnimations = world.World.List(world.World.Animation(1)),
            AttackBlockingAnimations = world.World.List(world.World.Animation(1)),
            RunAnimation = world.World.Run, RunBlockingAnimation = world.World.Animation(1),
            StandAnimation = world.World.Stand, StandBlockingAnimation = world.World.Animation(1),
            MoveSpeedWhileBlocking = 1, TimeStanceLastsFor = 1, DamageReduction = 5,
        });
        return (unit, world.F.Get<BlockStance>(unit));
    }
}
