using SkeletonEvent = Vallorin.Engine.Skeleton.Event;

namespace Vallorin.Engine.Skeleton;

/// <summary>Mix durations between pairs of a rig's animations, and the default for the rest.</summary>
public sealed class AnimationStateData(SkeletonData skeletonData)
{
    private readonly Dictionary<(Animation From, Animation To), float> _mixes = [];

    public SkeletonData SkeletonData { get; } = skeletonData;

    public float DefaultMix { get; set; }

    public void SetMix(string from, string to, float duration) => SetMix(SkeletonData.FindAnimation(from), SkeletonData.FindAnimation(to), duration);

    public void SetMix(Animation from, Animation to, float duration) => _mixes[(from, to)] = Math.Max(0, duration);

    public float GetMix(Animation from, Animation to) => _mixes.TryGetValue((from, to), out var d) ? d : DefaultMix;
}

/// <summary>
/// Tracks of animations over one skeleton. Each frame <see cref="Update"/> advances them (raising their callbacks)
/// and <see cref="Apply"/> poses the skeleton: bones start from the setup pose, then tracks are layered in index order,
/// each by its entries' <see cref="TrackEntry.Alpha"/>; an entry mixing in takes a linearly growing share from the one
/// it replaces.
/// </summary>
public sealed class AnimationState
{
    public const int TrackCount = 5;

    private readonly TrackEntry?[] _tracks = new TrackEntry?[TrackCount];
    private readonly List<(Callback Kind, TrackEntry Entry, SkeletonEvent? Event)> _queue = [];
    private readonly List<TrackEntry> _chain = [];
    private readonly List<float> _weights = [];
    private bool _draining;

    private enum Callback { Start, End, Complete, Event }

    public AnimationState(AnimationStateData data) => Data = data ?? throw new ArgumentNullException(nameof(data));

    public AnimationStateData Data { get; }

    /// <summary>Multiplies every track's time.</summary>
    public float TimeScale { get; set; } = 1;

    public IReadOnlyList<TrackEntry?> Tracks => _tracks;

    public event TrackEntryHandler? Start;
    public event TrackEntryHandler? End;
    public event TrackEntryHandler? Complete;
    public event TrackEntryEventHandler? Event;

    public TrackEntry? GetCurrent(int trackIndex) => _tracks[Check(trackIndex)];

    public TrackEntry SetAnimation(int trackIndex, string animationName, bool loop) => SetAnimation(trackIndex, Data.SkeletonData.FindAnimation(animationName), loop);

    /// <summary>Replaces the track's entry (which then mixes out over the new entry's mix duration) and clears its queue.</summary>
    public TrackEntry SetAnimation(int trackIndex, Animation animation, bool loop)
    {
        ArgumentNullException.ThrowIfNull(animation);
        var current = _tracks[Check(trackIndex)];
        if (current != null) current.Next = null;
        var entry = new TrackEntry(this, trackIndex, animation, loop) { MixDuration = current is null ? 0 : Data.GetMix(current.Animation, animation) };
        SetCurrent(trackIndex, entry, current);
        return entry;
    }

    public TrackEntry AddAnimation(int trackIndex, string animationName, bool loop, float delay) =>
        AddAnimation(trackIndex, Data.SkeletonData.FindAnimation(animationName), loop, delay);

    /// <summary>
    /// Queues an entry after the track's last one (see <see cref="TrackEntry.Delay"/> for when it starts). On an empty
    /// track it becomes current at once and starts after <paramref name="delay"/> seconds.
    /// </summary>
    public TrackEntry AddAnimation(int trackIndex, Animation animation, bool loop, float delay)
    {
        ArgumentNullException.ThrowIfNull(animation);
        var current = _tracks[Check(trackIndex)];
        if (current is null)
        {
            var first = SetAnimation(trackIndex, animation, loop);
            first.Wait = Math.Max(0, delay);
            return first;
        }
        var last = current;
        while (last.Next != null) last = last.Next;
        var entry = new TrackEntry(this, trackIndex, animation, loop) { MixDuration = Data.GetMix(last.Animation, animation) };
        entry.StartAfterPrevious(delay, last, last == current);
        last.Next = entry;
        return entry;
    }

    /// <summary>Mixes the track out to what lies below it (the setup pose on track 0) over <paramref name="mixDuration"/>.</summary>
    public TrackEntry SetEmptyAnimation(int trackIndex, float mixDuration)
    {
        var entry = SetAnimation(trackIndex, Animation.Empty, false);
        entry.MixDuration = mixDuration;
        return entry;
    }

    public TrackEntry AddEmptyAnimation(int trackIndex, float mixDuration, float delay)
    {
        var entry = AddAnimation(trackIndex, Animation.Empty, false, delay);
        entry.MixDuration = mixDuration;
        return entry;
    }

    public void SetEmptyAnimations(float mixDuration)
    {
        for (var i = 0; i < TrackCount; i++)
            if (_tracks[i] != null) SetEmptyAnimation(i, mixDuration);
    }

    /// <summary>Stops the track at once: its entries end and it no longer poses the skeleton.</summary>
    public void ClearTrack(int trackIndex)
    {
        var current = _tracks[Check(trackIndex)];
        if (current is null) return;
        current.Next = null;
        EndChain(current);
        _tracks[trackIndex] = null;
    }

    public void ClearTracks()
    {
        for (var i = 0; i < TrackCount; i++) ClearTrack(i);
    }

    /// <summary>Advances every track by <paramref name="delta"/> seconds, starts queued entries that are due and raises the callbacks.</summary>
    public void Update(float delta)
    {
        delta *= TimeScale;
        for (var t = 0; t < TrackCount; t++)
        {
            var entry = _tracks[t];
            if (entry is null) continue;
            for (var from = entry.MixingFrom; from != null; from = from.MixingFrom)
            {
                from.SetTrackTime(from.TrackTime + delta * from.TimeScale);
                from.MixTime += delta;
            }
            float step;
            if (entry.Wait > 0)
            {
                entry.Wait -= delta;
                if (entry.Wait > 0)
                {
                    RemoveFinishedMixes(entry);
                    continue;
                }
                step = -entry.Wait * entry.TimeScale;
                entry.Wait = 0;
                entry.Fresh = false;
                entry.MixTime += delta;
            }
            else if (entry.Fresh)
            {
                entry.Fresh = false;
                step = 0;
            }
            else
            {
                step = delta * entry.TimeScale;
                entry.MixTime += delta;
            }
            entry = Advance(t, entry, step);
            RemoveFinishedMixes(entry);
        }
        Drain();
    }

    /// <summary>Plays the entry on by <paramref name="step"/> of its track time, starting queued entries as their time comes (several in one long frame).</summary>
    private TrackEntry Advance(int track, TrackEntry entry, float step)
    {
        while (true)
        {
            var target = entry.TrackTime + step;
            var next = entry.Next;
            if (next is null || target < next.Delay)
            {
                FireKeys(entry, target);
                entry.SetTrackTime(target);
                return entry;
            }
            var at = Math.Max(next.Delay, entry.TrackTime);
            FireKeys(entry, at);
            entry.SetTrackTime(target);
            // The rest of the step, in seconds, goes to the new entry.
            var rest = entry.TimeScale > 0 ? (target - at) / entry.TimeScale : 0;
            entry.Next = null;
            SetCurrent(track, next, entry);
            next.Fresh = false;
            next.MixTime = rest;
            entry = next;
            step = rest * entry.TimeScale;
        }
    }

    /// <summary>Raises, in time order, the event keys and loop completions of the entry from where it was up to track time <paramref name="to"/>.</summary>
    private void FireKeys(TrackEntry entry, float to)
    {
        var from = entry.EventTime;
        var inclusive = entry.EventInclusive;
        if (to < from || (to == from && !inclusive)) return;
        bool After(float t) => t > from || (inclusive && t == from);
        var keys = entry.Animation.Events?.KeyArray ?? [];
        var duration = entry.Animation.Duration;
        if (!entry.Loop || duration <= 0)
        {
            foreach (var k in keys)
                if (After(k.Time) && k.Time <= to) Queue(Callback.Event, entry, k.WithTime(k.Time));
            if (After(duration) && duration <= to) Queue(Callback.Complete, entry);
        }
        else
        {
            var first = (long)MathF.Floor(Math.Max(from, 0) / duration);
            var last = (long)MathF.Floor(to / duration);
            // A track time set far ahead would replay every loop in between; only the last ones matter.
            first = Math.Max(first, last - 1000);
            for (var loop = first; loop <= last; loop++)
            {
                var offset = loop * duration;
                foreach (var k in keys)
                {
                    var at = offset + k.Time;
                    if (After(at) && at <= to) Queue(Callback.Event, entry, k.WithTime(at));
                }
                var end = offset + duration;
                if (After(end) && end <= to) Queue(Callback.Complete, entry);
            }
        }
        entry.EventTime = to;
        entry.EventInclusive = false;
    }

    private void SetCurrent(int track, TrackEntry entry, TrackEntry? current)
    {
        if (current != null)
        {
            if (!current.Applied)
            {
                // Never shown: drop it and mix from what it was mixing from.
                entry.MixingFrom = current.MixingFrom;
                if (entry.MixingFrom != null) entry.MixingFrom.MixingTo = entry;
                current.MixingFrom = null;
                Queue(Callback.End, current);
            }
            else
            {
                entry.MixingFrom = current;
                current.MixingTo = entry;
            }
        }
        _tracks[track] = entry;
        Queue(Callback.Start, entry);
    }

    private void RemoveFinishedMixes(TrackEntry entry)
    {
        for (var x = entry; x.MixingFrom != null; x = x.MixingFrom)
        {
            if (x.MixTime < x.MixDuration) continue;
            var done = x.MixingFrom;
            x.MixingFrom = null;
            EndChain(done);
            return;
        }
    }

    private void EndChain(TrackEntry entry)
    {
        for (var x = entry; x != null;)
        {
            var from = x.MixingFrom;
            x.MixingFrom = null;
            x.MixingTo = null;
            Queue(Callback.End, x);
            x = from;
        }
    }

    private void Queue(Callback kind, TrackEntry entry, SkeletonEvent? e = null) => _queue.Add((kind, entry, e));

    private void Drain()
    {
        // Callbacks may set animations, which queue more; the loop picks those up too.
        if (_draining) return;
        _draining = true;
        try
        {
            for (var i = 0; i < _queue.Count; i++)
            {
                var (kind, entry, e) = _queue[i];
                switch (kind)
                {
                    case Callback.Start:
                        entry.RaiseStart();
                        Start?.Invoke(entry);
                        break;
                    case Callback.End:
                        entry.RaiseEnd();
                        End?.Invoke(entry);
                        break;
                    case Callback.Complete:
                        entry.RaiseComplete();
                        Complete?.Invoke(entry);
                        break;
                    case Callback.Event:
                        entry.RaiseEvent(e!);
                        Event?.Invoke(entry, e!);
                        break;
                }
            }
        }
        finally
        {
            _queue.Clear();
            _draining = false;
        }
    }

    /// <summary>
    /// Poses the skeleton from the tracks. Bones start from the setup pose every time, so offsets written after the
    /// last apply never accumulate; slot colours keyed by a playing animation start from setup too.
    /// </summary>
    public void Apply(Skeleton skeleton)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        skeleton.SetBonesToSetupPose();
        foreach (var entry in _tracks)
            for (var x = entry; x != null; x = x.MixingFrom)
                foreach (var timeline in x.Animation.TimelineArray)
                    if (timeline is ColorTimeline c) skeleton.SlotArray[c.SlotIndex].Color = skeleton.SlotArray[c.SlotIndex].Data.Color;

        for (var t = 0; t < TrackCount; t++)
        {
            var entry = _tracks[t];
            if (entry is null) continue;
            foreach (var bone in skeleton.BoneArray) bone.SnapshotBase();
            foreach (var slot in skeleton.SlotArray) slot.BaseColor = slot.Color;

            // Newest first: each entry takes its mix weight of what the newer ones left.
            _chain.Clear();
            _weights.Clear();
            var remaining = 1f;
            for (var x = entry; x != null; x = x.MixingFrom)
            {
                var w = x.MixWeight;
                _chain.Add(x);
                _weights.Add(remaining * w);
                remaining *= 1 - w;
            }
            // Oldest first, so the newest entry's discrete keys win.
            for (var i = _chain.Count - 1; i >= 0; i--)
            {
                var x = _chain[i];
                var mixingIn = i == 0 || _chain[i - 1].MixWeight < 0.5f;
                x.Animation.ApplyLayered(skeleton, x.AnimationTime, _weights[i] * x.Alpha, mixingIn ? MixDirection.In : MixDirection.Out, setupWhenOut: t == 0);
                x.Applied = true;
            }
        }
    }

    private static int Check(int trackIndex) =>
        trackIndex is >= 0 and < TrackCount ? trackIndex : throw new ArgumentOutOfRangeException(nameof(trackIndex), $"tracks are 0 to {TrackCount - 1}");
}
