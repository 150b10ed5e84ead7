namespace Vallorin.Engine.Tests;

using Vallorin.Engine.Skeleton;

/// <summary>Track timing, mixing and events of <see cref="AnimationState"/> on a small rig, stepped by hand.</summary>
public class SkeletonTrackTests
{
    /// <summary>
    /// Bones "arm" and "leg" under the root. "swing" turns the arm 0 → 90 over 1 s; "hold30" and "hold60" hold the arm
    /// (1 s and 0.5 s); "kick" holds the leg at 45 (1 s); "beat" (1 s) keys events at 0, 0.25 and 0.75.
    /// </summary>
    internal static SkeletonData Rig()
    {
        var rig = new RigBuilder("tracks");
        rig.Bone("root", null, 0, 0);
        rig.Bone("arm", "root", 10, 0, rotation: 5);
        rig.Bone("leg", "root", 0, -10);
        rig.Slot("hand", "arm", new CircleAttachment("hand", default, 3));
        rig.Attach("hand", new CircleAttachment("fist", default, 4));
        void Add(string name, float duration, Action<AnimationBuilder> keys)
        {
            var a = rig.NewAnimation(new PlaceholderAnimation(name, duration));
            keys(a);
            rig.Animation(a.Build());
        }
        Add("swing", 1, a => a.Rotate("arm", (0, 0), (1, 90)));
        Add("hold30", 1, a => a.Rotate("arm", (0, 30)));
        Add("hold60", 0.5f, a => a.Rotate("arm", (0, 60)));
        Add("kick", 1, a => a.Rotate("leg", (0, 45)));
        Add("fist", 1, a => a.Attachment("hand", (0, "fist")));
        Add("beat", 1, a =>
        {
            a.Event(new PlaceholderEvent(0, "tick", "a"));
            a.Event(new PlaceholderEvent(0.25f, "tick", "b"));
            a.Event(new PlaceholderEvent(0.75f, "tick", "c"));
        });
        return rig.Build();
    }

    private sealed class Setup
    {
        public readonly Skeleton Skeleton;
        public readonly AnimationState State;

        public Setup()
        {
            var data = Rig();
            Skeleton = new Skeleton(data);
            State = new AnimationState(new AnimationStateData(data));
        }

        /// <summary>One frame: advance, pose; answers the arm's rotation relative to its setup.</summary>
        public float Frame(float delta)
        {
            State.Update(delta);
            State.Apply(Skeleton);
            return Skeleton.FindBone("arm")!.Rotation - 5;
        }
    }

    [Theory]
    // delay > 0: that long after the previous entry starts.
    [InlineData(false, 0.3f, 0f, 0f, 0.3f)]
    [InlineData(false, 0.3f, 0.2f, 0f, 0.3f)]
    // delay <= 0: the previous entry's end plus the delay, less the new entry's mix.
    [InlineData(false, 0f, 0f, 0f, 1.0f)]
    [InlineData(false, 0f, 0.2f, 0f, 0.8f)]
    [InlineData(false, -0.1f, 0.2f, 0f, 0.7f)]
    // A loop ends at the end of the loop it is in when the entry is queued.
    [InlineData(true, 0f, 0f, 1.4f, 2.0f)]
    [InlineData(true, 0f, 0.5f, 1.4f, 1.5f)]
    public void QueuedEntryStartsAtItsDelay(bool loop, float delay, float mix, float playedBefore, float expectedStart)
    {
        var s = new Setup();
        var first = s.State.SetAnimation(0, "swing", loop);
        s.Frame(0);
        s.Frame(playedBefore);
        var next = s.State.AddAnimation(0, "hold30", false, delay);
        next.MixDuration = mix;
        Assert.Equal(expectedStart, next.Delay, 4);

        // Just before: still queued. Then a frame crossing the start hands the rest of the frame to the new entry.
        s.Frame(expectedStart - playedBefore - 0.01f);
        Assert.Same(first, s.State.GetCurrent(0));
        s.Frame(0.05f);
        Assert.Same(next, s.State.GetCurrent(0));
        Assert.Equal(0.04f, next.TrackTime, 4);
        Assert.Equal(mix > 0 ? first : null, next.MixingFrom);
    }

    [Fact]
    public void SeveralQueuedEntriesPassedInOneLongFrameStartInTurn()
    {
        var s = new Setup();
        var started = new List<string>();
        s.State.Start += e => started.Add(e.Animation.Name);
        s.State.SetAnimation(0, "hold60", false);
        s.State.AddAnimation(0, "hold30", false, 0);
        s.State.AddAnimation(0, "swing", false, 0);
        s.Frame(0);
        Assert.Equal(18, s.Frame(1.7f), 3);
        Assert.Equal(["hold60", "hold30", "swing"], started);
        Assert.Equal(0.2f, s.State.GetCurrent(0)!.TrackTime, 4);
    }

    [Theory]
    [InlineData(0f, 30f)]
    [InlineData(0.1f, 37.5f)]
    [InlineData(0.3f, 52.5f)]
    [InlineData(0.4f, 60f)]
    [InlineData(0.6f, 60f)]
    public void NewEntryMixesInLinearlyOverItsMixDuration(float after, float expected)
    {
        var s = new Setup();
        var old = s.State.SetAnimation(0, "hold30", true);
        s.Frame(0);
        s.Frame(0.5f);
        var ended = false;
        old.End += _ => ended = true;
        s.State.SetAnimation(0, "hold60", true).MixDuration = 0.4f;
        var arm = s.Frame(0);
        if (after > 0) arm = s.Frame(after);
        Assert.Equal(expected, arm, 3);
        Assert.Equal(after >= 0.4f, ended);
        Assert.Equal(after >= 0.4f, s.State.GetCurrent(0)!.MixingFrom is null);
    }

    [Fact]
    public void MixDurationZeroCutsAndTheDefaultMixApplies()
    {
        var s = new Setup();
        s.State.SetAnimation(0, "hold30", true);
        s.Frame(0);
        s.Frame(0.1f);
        s.State.SetAnimation(0, "hold60", true);
        Assert.Equal(60, s.Frame(0), 3);

        s.State.Data.DefaultMix = 0.2f;
        s.State.Data.SetMix("hold60", "swing", 0.5f);
        Assert.Equal(0.5f, s.State.SetAnimation(0, "swing", true).MixDuration);
        Assert.Equal(0.2f, s.State.SetAnimation(0, "hold30", true).MixDuration);
    }

    [Theory]
    [InlineData(0f, 30f)]
    [InlineData(0.25f, 37.5f)]
    [InlineData(0.5f, 45f)]
    [InlineData(1f, 60f)]
    public void HigherTracksLayerByAlpha(float alpha, float expected)
    {
        var s = new Setup();
        s.State.SetAnimation(0, "hold30", true);
        s.State.SetAnimation(1, "hold60", true).Alpha = alpha;
        s.State.SetAnimation(2, "kick", true).Alpha = 0.5f;
        Assert.Equal(expected, s.Frame(0), 3);
        // The upper track keys only the leg, so it leaves the arm alone and takes the leg halfway from its setup.
        Assert.Equal(22.5f, s.Skeleton.FindBone("leg")!.Rotation, 3);
    }

    [Theory]
    // Track 0 mixes out to the setup pose; an upper track to what the tracks below it leave.
    [InlineData(0, 0.25f, 15f)]
    [InlineData(0, 0.5f, 0f)]
    [InlineData(1, 0.25f, 45f)]
    [InlineData(1, 0.5f, 30f)]
    public void EmptyAnimationMixesTheTrackOut(int track, float after, float expected)
    {
        var s = new Setup();
        if (track == 1) s.State.SetAnimation(0, "hold30", true);
        s.State.SetAnimation(track, track == 0 ? "hold30" : "hold60", true);
        s.Frame(0);
        s.Frame(0.1f);
        s.State.SetEmptyAnimation(track, 0.5f);
        s.Frame(0);
        Assert.Equal(expected, s.Frame(after), 3);
        Assert.True(s.State.GetCurrent(track)!.IsEmptyAnimation);
    }

    [Fact]
    public void EmptyAnimationRestoresTrackZerosSetupAttachmentPastHalfway()
    {
        var s = new Setup();
        var hand = s.Skeleton.FindSlot("hand")!;
        s.State.SetAnimation(0, "fist", true);
        s.Frame(0);
        Assert.Equal("fist", hand.Attachment!.Name);
        s.State.SetEmptyAnimation(0, 1f);
        s.Frame(0);
        s.Frame(0.4f);
        Assert.Equal("fist", hand.Attachment!.Name);
        s.Frame(0.2f);
        Assert.Equal("hand", hand.Attachment!.Name);
    }

    [Theory]
    [InlineData(false, 0.9f, false)]
    [InlineData(false, 1.0f, true)]
    [InlineData(false, 2.5f, true)]
    [InlineData(true, 0.9f, false)]
    [InlineData(true, 1.0f, true)]
    [InlineData(true, 1.5f, true)]
    public void IsCompleteOnceTheDurationIsReachedAndStays(bool loop, float played, bool complete)
    {
        var s = new Setup();
        var entry = s.State.SetAnimation(0, "swing", loop);
        s.Frame(0);
        s.Frame(played);
        Assert.Equal(complete, entry.IsComplete);
    }

    [Fact]
    public void EventsOfALongFrameFireInOrderWithTheirTrackTimes()
    {
        var s = new Setup();
        var fired = new List<string>();
        var entry = s.State.SetAnimation(0, "beat", true);
        entry.Event += (e, ev) =>
        {
            Assert.Same(entry, e);
            fired.Add($"{ev.String}@{ev.Time:0.00}");
        };
        entry.Complete += e => fired.Add($"complete");
        s.Frame(0);
        s.Frame(0.1f);
        s.Frame(2.3f);
        Assert.Equal(["a@0.00", "b@0.25", "c@0.75", "complete", "a@1.00", "b@1.25", "c@1.75", "complete", "a@2.00", "b@2.25"], fired);
    }

    /// <summary>
    /// Across loops each key fires once per loop with its track time, whether frames land exactly on a loop's end,
    /// straddle it, or run at double speed; a non-looping entry fires its keys once and completes once.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, new[] { 0.25f, 0.25f, 0.25f, 0.25f, 0.25f, 0.25f }, "a@0.00 b@0.25 c@0.75 complete a@1.00 b@1.25")]
    [InlineData(true, 1f, new[] { 0.9f, 0.2f, 0.9f }, "a@0.00 b@0.25 c@0.75 complete a@1.00 b@1.25 c@1.75 complete a@2.00")]
    [InlineData(true, 2f, new[] { 0.3f, 0.3f, 0.3f }, "a@0.00 b@0.25 c@0.75 complete a@1.00 b@1.25 c@1.75")]
    [InlineData(false, 1f, new[] { 0.5f, 0.5f, 0.5f, 0.5f }, "a@0.00 b@0.25 c@0.75 complete")]
    public void EventsFireOncePerLoopWithTheirTrackTimes(bool loop, float timeScale, float[] frames, string expected)
    {
        var s = new Setup();
        var fired = new List<string>();
        var entry = s.State.SetAnimation(0, "beat", loop);
        entry.TimeScale = timeScale;
        entry.Event += (_, ev) => fired.Add($"{ev.String}@{ev.Time:0.00}");
        entry.Complete += _ => fired.Add("complete");
        s.Frame(0);
        foreach (var delta in frames) s.Frame(delta);
        Assert.Equal(expected, string.Join(' ', fired));
    }

    /// <summary>
    /// In one frame the tracks raise their callbacks lowest track first, each track's in time order, and a queued
    /// entry that starts within the frame raises its start before its own keys.
    /// </summary>
    [Fact]
    public void CallbacksOfOneFrameComeByTrackThenTime()
    {
        var s = new Setup();
        var fired = new List<string>();
        s.State.Start += e => fired.Add($"{e.TrackIndex}:start {e.Animation.Name}");
        s.State.Event += (e, ev) => fired.Add($"{e.TrackIndex}:{ev.String}@{ev.Time:0.00}");
        s.State.SetAnimation(2, "beat", false);
        s.State.SetAnimation(0, "hold60", false);
        s.State.AddAnimation(0, "beat", false, 0);
        s.Frame(0);
        fired.Clear();
        s.Frame(0.8f);
        Assert.Equal(["0:start beat", "0:a@0.00", "0:b@0.25", "2:b@0.25", "2:c@0.75"], fired);
    }

    [Fact]
    public void EventTimeMatchesTrackTimeWithinTheFrame()
    {
        var s = new Setup();
        var late = new List<float>();
        var entry = s.State.SetAnimation(0, "beat", true);
        s.State.Event += (e, ev) => late.Add(e.TrackTime - ev.Time);
        s.Frame(0);
        for (var i = 0; i < 200; i++) s.Frame(1 / 60f);
        Assert.Equal(11, late.Count);
        Assert.All(late, d => Assert.InRange(d, 0, 0.1f));
    }

    [Fact]
    public void AnEntryBeingMixedOutRaisesNoEvents()
    {
        var s = new Setup();
        var fired = new List<string>();
        s.State.Event += (e, ev) => fired.Add(e.Animation.Name);
        s.State.SetAnimation(0, "beat", true);
        s.Frame(0);
        s.Frame(0.1f);
        fired.Clear();
        s.State.SetAnimation(0, "hold30", true).MixDuration = 2;
        for (var i = 0; i < 10; i++) s.Frame(0.2f);
        Assert.Empty(fired);
    }

    [Fact]
    public void UnknownNamesThrow()
    {
        var s = new Setup();
        Action[] calls =
        [
            () => s.State.SetAnimation(0, "fly", true),
            () => s.State.AddAnimation(0, "fly", true, 0),
            () => s.State.Data.SetMix("swing", "fly", 0.1f),
            () => s.Skeleton.SetAttachment("wing", "hand"),
            () => s.Skeleton.SetSkin("gold"),
        ];
        foreach (var call in calls) Assert.Throws<ArgumentException>(call);
        var error = Assert.Throws<ArgumentException>(() => s.Skeleton.SetAttachment("hand", "claw"));
        Assert.Contains("skin 'default'", error.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentOutOfRangeException>(() => s.State.SetAnimation(AnimationState.TrackCount, "swing", true));
    }

    [Fact]
    public void DirectPosingAppliesAnAnimationAtATime()
    {
        var s = new Setup();
        var data = s.Skeleton.Data;
        var events = new List<Event>();
        data.FindAnimation("swing").Apply(s.Skeleton, 0, 0.5f, false, null, 1, MixBlend.Setup, MixDirection.In);
        s.Skeleton.UpdateWorldTransform();
        var arm = s.Skeleton.FindBone("arm")!;
        Assert.Equal(50, arm.Rotation, 3);
        Assert.Equal(50, arm.WorldRotationX, 3);

        // Replace mixes from the current pose; events come from the window after the last time.
        data.FindAnimation("hold30").Apply(s.Skeleton, 0, 0, false, null, 0.5f, MixBlend.Replace, MixDirection.In);
        Assert.Equal(42.5f, arm.Rotation, 3);
        data.FindAnimation("beat").Apply(s.Skeleton, 0.1f, 0.8f, false, events, 1, MixBlend.Setup, MixDirection.In);
        Assert.Equal([0.25f, 0.75f], events.Select(e => e.Time));
    }
}
