/*
 * Checks how SkeletonAnimator chooses, keeps and ends animations. The tests give a unit its
 * animation lists, request a kind through the frame's signals or let the systems choose one, then
 * step ticks and read the animator back. Timing rests on a tick of 1092 raw, slightly under 1/60
 * second, so several step counts sit one tick beyond the round number.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Tests.Units;

public sealed unsafe class AnimationTests
{
    [Fact]
    public void ASlowedAttackEndsLaterButItsSwingDelayComesFromTheUnscaledLength()
    {
        using var world = new UnitWorld();
        var unit = world.Unit(world.Team(Side.Left), 0);
        // 52429 raw is 0.8 seconds, or 48 ticks at normal speed. At half speed the animation needs
        // about 96.
        world.F.GetPointer<SkeletonAnimator>(unit)->Animations.AttackAnimations = world.List(world.Animation(Fixed.FromRaw(52429)));
        world.F.Set(unit, new MeleeAttack());
        world.F.GetPointer<SkeletonAnimator>(unit)->speedModifierDueToInGameEffects = Fixed.Half;
        var start = world.F.Number;

        world.F.Signals.SetAnimation(unit, AnimationType.Attack, false);
        // The next attack is due after 48 ticks, the unscaled length, although the slowed
        // animation runs twice as long.
        Assert.Equal(start + 48, world.F.Get<MeleeAttack>(unit).FrameNextCanAttack);

        // The checks at 95 and 97 ticks bracket the slowed end without depending on the exact tick
        // between them.
        world.Step(95);
        Assert.Equal(AnimationType.Attack, world.F.Get<SkeletonAnimator>(unit).Animation);
        world.Step(2);
        Assert.Equal(AnimationType.Stand, world.F.Get<SkeletonAnimator>(unit).Animation);
    }

    [Fact]
    public void RequestingTheCurrentKindKeepsItButAnExplicitStartAlwaysRestarts()
    {
        using var world = new UnitWorld();
        var unit = world.Unit(world.Team(Side.Left), 0);
        world.F.Signals.SetAnimation(unit, AnimationType.Run, true);
        world.Step(10);
        var played = world.F.Get<SkeletonAnimator>(unit).timeHasBeenPlaying;

        // A repeated request for the running kind must leave its play time untouched, otherwise
        // code that asks on each tick would hold the animation at its first frame.
        world.F.Signals.SetAnimation(unit, AnimationType.Run, false);
        Assert.Equal(played, world.F.Get<SkeletonAnimator>(unit).timeHasBeenPlaying);

        world.F.Signals.SetAnimationExplicit(unit, AnimationType.Run, world.Run, true, Fixed.One);
        Assert.Equal(Fixed.Zero, world.F.Get<SkeletonAnimator>(unit).timeHasBeenPlaying);
    }

    /// <summary>
    /// The headshot list is used only if the death is a headshot and the list exists; a headshot
    /// without one falls back to the normal list.
    /// </summary>
    [Theory]
    [InlineData(true, true, "headshot")]
    [InlineData(true, false, "normal")]
    [InlineData(false, true, "normal")]
    public void AHeadshotDeathUsesTheHeadshotListOnlyWhenThereIsOne(bool headshot, bool hasHeadshotList, string expected)
    {
        using var world = new UnitWorld();
        var unit = world.Unit(world.Team(Side.Left), 0);
        var normal = world.Animation(1);
        var special = world.Animation(1);
        var animator = world.F.GetPointer<SkeletonAnimator>(unit);
        animator->Animations.DeathAnimations = world.List(normal);
        animator->Animations.DeathHeadShotAnimations = hasHeadshotList ? world.List(special) : default;

        world.F.Signals.SetDeathAnimation(unit, headshot);

        var after = world.F.Get<SkeletonAnimator>(unit);
        Assert.Equal(AnimationType.Death, after.Animation);
        Assert.Equal(expected == "headshot" ? special : normal, after.CurrentlyPlayingAnimation);
        // The death animation lasts 1 second, and after about 2 the unit must still be in Death,
        // whereas a finished attack returns to Stand.
        world.Step(120);
        Assert.Equal(AnimationType.Death, world.F.Get<SkeletonAnimator>(unit).Animation);
    }

    [Fact]
    public void AStandingUnitPlaysAnIdleBetweenTheBoundsAndSchedulesTheNext()
    {
        using var world = new UnitWorld();
        var unit = world.Unit(world.Team(Side.Left), 0);
        // With a single variant the choice of animation is certain, so only the moment it starts
        // is left open.
        var idle = world.Animation(Fixed.Half);
        world.F.Set(unit, new IdleStandVariations
        {
            MinTimeBetweenIdleAnimations = 1, MaxTimeBetweenIdleAnimations = 2,
            AnimationVariants = new AnimationVariants { Animations = world.List(new AnimationVariant { RelativeProbability = 1, Animation = idle }) },
        });

        world.Step(59);
        Assert.Equal(AnimationType.Stand, world.F.Get<SkeletonAnimator>(unit).Animation);
        var played = false;
        // 59 ticks plus up to 62 makes 121, the first count to pass the upper bound: 120 ticks
        // give 131040 raw, just short of 2 seconds at 131072.
        for (var tick = 0; tick < 62 && !played; tick++)
        {
            world.Step();
            played = world.F.Get<SkeletonAnimator>(unit).Animation == AnimationType.Idle;
        }
        Assert.True(played);
        // The idle lasts 32768 raw and 30 ticks reach only 32760, so a 31st is needed. The minimum
        // gap of 1 second keeps the next idle from starting within these ticks.
        world.Step(31);
        Assert.Equal(AnimationType.Stand, world.F.Get<SkeletonAnimator>(unit).Animation);
        Assert.True(world.F.Get<IdleStandVariations>(unit).TimeToPlayNextIdleAnimation > world.F.Global->Time);
    }

    [Fact]
    public void AfterTheMatchWinnersCheerAndLosersStand()
    {
        using var world = new UnitWorld();
        var cheer = world.Animation(1);
        var variants = new CheerVariations
        {
            AnimationVariants = new AnimationVariants { Animations = world.List(new AnimationVariant { RelativeProbability = 1, Animation = cheer }) },
        };
        var winner = world.Unit(world.Team(Side.Left), 0);
        var loser = world.Unit(world.Team(Side.Right), 5);
        // Both units get the same cheer variants, so only the winning side can explain the
        // different outcome.
        world.F.Set(winner, variants);
        world.F.Set(loser, variants);
        // The loser starts out running, so the final Stand shows that the end of the match stopped
        // it.
        world.F.Signals.SetAnimation(loser, AnimationType.Run, true);
        world.F.Global->IsGameOver = true;
        world.F.Global->GameOverState.WinningSide = Side.Left;

        world.Step(3);

        Assert.Equal((AnimationType.Cheer, cheer), (world.F.Get<SkeletonAnimator>(winner).Animation, world.F.Get<SkeletonAnimator>(winner).CurrentlyPlayingAnimation));
        Assert.Equal(AnimationType.Stand, world.F.Get<SkeletonAnimator>(loser).Animation);
    }
}
