using Vallorin.Engine.Skeleton;
using Vallorin.Presentation;
using Vallorin.Simulation;

namespace Vallorin.App.Tests;

/// <summary>The track rules of a unit's figure, driven by an explicit clock (the state's own update step).</summary>
public sealed class UnitTrackRuleTests
{
    private static readonly SkeletonData Rig = PlaceholderRigs.Unit(PlaceholderFigure.Archer,
        [new("run", 0.8f), new("attack", 1f, [new(0.5f, "hit")]), new("death", 1f), new("shoot", 1f), new("rest", 0.5f), new(UnitViewBuilder.HitAnimation, 0.4f)],
        "rules-archer");

    private static AnimationState NewState() => new(new AnimationStateData(Rig));

    /// <summary>One drawn frame: the tracks advance by <paramref name="seconds"/> and pose the figure (a new entry shows its set time first).</summary>
    private static void Frame(AnimationState state, float seconds)
    {
        state.Update(seconds);
        state.Apply(new Skeleton(Rig));
    }

    /// <summary>
    /// The same animation again keeps its time and only follows the speed, unless a swing or a death has drifted
    /// more than a tenth of a second from the simulated time; then it is snapped. Running never snaps.
    /// </summary>
    [Theory]
    [InlineData("attack", AnimationType.Attack, 0.45f, 0.5f)]
    [InlineData("attack", AnimationType.Attack, 0.7f, 0.7f)]
    [InlineData("death", AnimationType.Death, 0.2f, 0.2f)]
    [InlineData("run", AnimationType.Run, 0.1f, 0.5f)]
    public void DriftIsSnappedOnlyForTimedAnimations(string name, AnimationType type, float official, float expected)
    {
        var state = NewState();
        SkeletonAnimatorView.PlayAnimation(state, name, 1, true, 0.2f, type);
        Frame(state, 0.1f);
        Frame(state, 0.3f);
        SkeletonAnimatorView.PlayAnimation(state, name, 1.5f, true, official, type);
        var entry = state.GetCurrent(0)!;
        Assert.Equal(expected, entry.TrackTime, 3);
        Assert.Equal(1.5f, entry.TimeScale);
    }

    /// <summary>A new animation starts at the simulated time and blends from the last: a swing almost at once, others over a fifth of a second.</summary>
    [Theory]
    [InlineData("attack", AnimationType.Attack, 0.02f)]
    [InlineData("death", AnimationType.Death, 0.2f)]
    public void ANewAnimationBlendsFromTheLast(string name, AnimationType type, float mix)
    {
        var state = NewState();
        SkeletonAnimatorView.PlayAnimation(state, "run", 1, true, 0, AnimationType.Run);
        Frame(state, 0.1f);
        SkeletonAnimatorView.PlayAnimation(state, name, 1, false, 0.25f, type);
        var entry = state.GetCurrent(0)!;
        Assert.Equal((name, 0.25f, mix, "run"), (entry.Animation.Name, entry.TrackTime, entry.MixDuration, entry.MixingFrom?.Animation.Name));
        SkeletonAnimatorView.PlayAnimation(state, null, 1, true, 0, AnimationType.Stand);
        Assert.Same(entry, state.GetCurrent(0));
    }

    /// <summary>
    /// A hit on a still figure plays at once with no blend and an empty entry queued to fade it out; a hit in the
    /// first three quarters of a reaction is ignored; a later one is queued behind it with a short blend.
    /// </summary>
    [Fact]
    public void HitsStartQueueOrWaitByTheThreeQuarterRule()
    {
        var state = NewState();
        var hit = Rig.FindAnimation(UnitViewBuilder.HitAnimation);
        Assert.True(HitAnimatorView.ShouldStart(null));
        var first = HitAnimatorView.Start(state, hit, null, 0.5f);
        Assert.Equal((first, 0f, 0.5f, true), (state.GetCurrent(HitAnimatorView.Track), first.MixDuration, first.TimeScale, first.Next!.IsEmptyAnimation));
        // At half speed: a quarter of a second of the reaction after half a second, past three quarters after 0.7.
        Frame(state, 0.1f);
        Frame(state, 0.5f);
        Assert.False(HitAnimatorView.ShouldStart(first));
        Frame(state, 0.2f);
        Assert.True(HitAnimatorView.ShouldStart(first));
        var second = HitAnimatorView.Start(state, hit, first, 1);
        Assert.Same(first, state.GetCurrent(HitAnimatorView.Track));
        Assert.Equal(0.1f, second.MixDuration);
        Assert.Contains(second, Queue(first));
    }

    /// <summary>
    /// The control gesture plays on its own track by the same rule as a hit; it keeps its strength while the unit
    /// stands or idles and fades by twice the frame time once it moves or fights.
    /// </summary>
    [Theory]
    [InlineData(AnimationType.Stand, 0.1f, 1f)]
    [InlineData(AnimationType.Idle, 0.1f, 1f)]
    [InlineData(AnimationType.Run, 0.1f, 0.8f)]
    [InlineData(AnimationType.Attack, 0.25f, 0.5f)]
    [InlineData(AnimationType.Attack, 1f, 0f)]
    public void TheControlGestureFadesOnceTheUnitActs(AnimationType animation, float deltaTime, float multiplier)
    {
        Assert.Equal(multiplier, UnitControlAnimationView.NextAlphaMultiplier(1, animation, deltaTime), 0.0001f);
        var state = NewState();
        var gesture = HitAnimatorView.Start(state, Rig.FindAnimation(UnitViewBuilder.HitAnimation), null, 1, UnitControlAnimationView.Track);
        Assert.Same(gesture, state.GetCurrent(UnitControlAnimationView.Track));
        Assert.Null(state.GetCurrent(HitAnimatorView.Track));
    }

    /// <summary>The overlay fade is full for the first half and gone at the end; as an asset it is never saved or loaded.</summary>
    [Fact]
    public void TheOverlayFadeIsACurveAsset()
    {
        using var host = new Engine.Headless.HeadlessHost();
        using var _ = host.Engine.MakeCurrent();
        var fade = AnimationCurveVariable.OverlayFade;
        Assert.Same(fade, AnimationCurveVariable.OverlayFade);
        Assert.Equal((1f, 1f, 1f, 0f), (fade.Evaluate(0), fade.Evaluate(0.25f), fade.Evaluate(0.5f), fade.Evaluate(1)));
        Assert.InRange(fade.Evaluate(0.75f), 0.2f, 0.8f);
        Assert.False(fade.shouldPersist);
        Assert.Throws<NotImplementedException>(fade.Save);
        Assert.Throws<NotImplementedException>(fade.Load);
    }

    /// <summary>The arms track sets a name once; no name fades the track out once, and leaves an empty track alone.</summary>
    [Fact]
    public void ArmsTrackSetsEachNameOnce()
    {
        var state = NewState();
        Assert.Null(RangedAttackView.SetAnimation(state, null, true));
        var rest = RangedAttackView.SetAnimation(state, "rest", true);
        Assert.Equal("rest", rest?.Animation.Name);
        Assert.Null(RangedAttackView.SetAnimation(state, "rest", true));
        var empty = RangedAttackView.SetAnimation(state, null, true);
        Assert.Equal((true, 0.2f), (empty!.IsEmptyAnimation, empty.MixDuration));
        Assert.Null(RangedAttackView.SetAnimation(state, null, true));
    }

    [Theory]
    [InlineData(-1, 0f)]
    [InlineData(0, 0f)]
    [InlineData(1, 20f)]
    [InlineData(2, 40f)]
    [InlineData(5, 40f)]
    public void ShieldRowsFanByColumn(int column, float degrees)
    {
        using var host = new Engine.Headless.HeadlessHost();
        using var _ = host.Engine.MakeCurrent();
        Assert.Equal(degrees, new Engine.GameObject("spear").AddComponent<BlockStanceView>().AngleOfColumn(column));
    }

    private static IEnumerable<TrackEntry> Queue(TrackEntry entry)
    {
        for (var e = entry.Next; e != null; e = e.Next) yield return e;
    }
}
