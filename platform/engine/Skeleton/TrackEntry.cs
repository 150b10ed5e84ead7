using SkeletonEvent = Vallorin.Engine.Skeleton.Event;

namespace Vallorin.Engine.Skeleton;

public delegate void TrackEntryHandler(TrackEntry entry);

public delegate void TrackEntryEventHandler(TrackEntry entry, SkeletonEvent e);

/// <summary>
/// One animation playing (or queued) on a track: its times, speed, weight and mix, and the callbacks raised while it
/// plays. Callbacks are delivered during the animation step of the frame, after every track has been advanced.
/// </summary>
public sealed class TrackEntry
{
    private float _trackTime;
    private float _startAt;
    private bool _startFromEnd;
    private bool _complete;

    internal TrackEntry(AnimationState state, int trackIndex, Animation animation, bool loop)
    {
        State = state;
        TrackIndex = trackIndex;
        Animation = animation;
        Loop = loop;
    }

    public AnimationState State { get; }
    public int TrackIndex { get; }
    public Animation Animation { get; }
    public bool Loop { get; set; }

    /// <summary>Whether this is an empty entry (mixing its track out).</summary>
    public bool IsEmptyAnimation => ReferenceEquals(Animation, Animation.Empty);

    /// <summary>Seconds this entry has played, scaled by its <see cref="TimeScale"/>. Setting it back lets keys fire again.</summary>
    public float TrackTime
    {
        get => _trackTime;
        set
        {
            if (value < EventTime)
            {
                EventTime = value;
                EventInclusive = true;
            }
            SetTrackTime(value);
        }
    }

    /// <summary>The time within the animation: wrapped for a loop, held at the end otherwise.</summary>
    public float AnimationTime
    {
        get
        {
            var duration = Animation.Duration;
            if (Loop && duration > 0) return _trackTime % duration;
            return Math.Min(_trackTime, duration);
        }
    }

    public float TimeScale { get; set; } = 1;

    /// <summary>How strongly it is layered over the tracks below it (0..1).</summary>
    public float Alpha { get; set; } = 1;

    /// <summary>Seconds over which it mixes in from the previous entry; can be changed until the next update.</summary>
    public float MixDuration { get; set; }

    /// <summary>Seconds since it began mixing in.</summary>
    public float MixTime { get; internal set; }

    /// <summary>
    /// For a queued entry, the previous entry's track time at which it starts. Given by AddAnimation: a positive delay
    /// as is; otherwise the previous entry's end (its current loop's end, for a loop) plus the delay, less this
    /// entry's <see cref="MixDuration"/>, so it has mixed in fully when the previous one ends.
    /// </summary>
    public float Delay
    {
        get => _startFromEnd ? Math.Max(0, _startAt - MixDuration) : _startAt;
        set
        {
            _startAt = Math.Max(0, value);
            _startFromEnd = false;
        }
    }

    /// <summary>True once <see cref="TrackTime"/> has reached the duration (the first full loop of a loop); it stays true.</summary>
    public bool IsComplete => _complete;

    /// <summary>The entry this one is mixing in from, while that mix lasts.</summary>
    public TrackEntry? MixingFrom { get; internal set; }

    /// <summary>The entry mixing in from this one, while this one is being mixed out.</summary>
    public TrackEntry? MixingTo { get; internal set; }

    /// <summary>The entry queued after this one.</summary>
    public TrackEntry? Next { get; internal set; }

    public event TrackEntryHandler? Start;
    public event TrackEntryHandler? End;
    public event TrackEntryHandler? Complete;
    public event TrackEntryEventHandler? Event;

    // Track time up to which keys have fired; a key exactly at it fires too while inclusive (a fresh or rewound entry).
    internal float EventTime;
    internal bool EventInclusive = true;
    // Set to its first frame this update, so its first update does not advance it.
    internal bool Fresh = true;
    // Seconds an entry added to an empty track waits before it starts to play.
    internal float Wait;
    internal bool Applied;

    internal void SetTrackTime(float value)
    {
        _trackTime = value;
        if (value >= Animation.Duration) _complete = true;
    }

    internal void StartAfterPrevious(float delay, TrackEntry previous, bool previousIsCurrent)
    {
        if (delay > 0)
        {
            _startAt = delay;
            _startFromEnd = false;
            return;
        }
        var duration = previous.Animation.Duration;
        var end = duration;
        if (previous.Loop && duration > 0 && previousIsCurrent) end = (MathF.Floor(previous.TrackTime / duration) + 1) * duration;
        _startAt = end + delay;
        _startFromEnd = true;
    }

    /// <summary>This entry's share of the mix with the one it mixes from: 0 when the mix begins, 1 when done.</summary>
    internal float MixWeight => MixingFrom is null || MixDuration <= 0 ? 1 : Mathf.Clamp01(MixTime / MixDuration);

    internal void RaiseStart() => Start?.Invoke(this);
    internal void RaiseEnd() => End?.Invoke(this);
    internal void RaiseComplete() => Complete?.Invoke(this);
    internal void RaiseEvent(SkeletonEvent e) => Event?.Invoke(this, e);

    public override string ToString() => $"{TrackIndex}: {Animation.Name}";
}
