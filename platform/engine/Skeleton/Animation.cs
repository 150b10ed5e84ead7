namespace Vallorin.Engine.Skeleton;

/// <summary>How an applied value meets the pose already there.</summary>
public enum MixBlend
{
    /// <summary>Mixes from the setup pose: setup + (value − setup) × alpha.</summary>
    Setup,
    /// <summary>Mixes from the current pose: current + (value − current) × alpha.</summary>
    Replace,
    /// <summary>Adds the value's offset from the setup pose, scaled by alpha, to the current pose.</summary>
    Add,
}

/// <summary>Whether the animation is mixing in or out; discrete keys (attachments, draw order) apply only when mixing in.</summary>
public enum MixDirection { In, Out }

/// <summary>A named set of timelines over <see cref="Duration"/> seconds.</summary>
public sealed class Animation
{
    /// <summary>The animation of an empty entry: no timelines, no length.</summary>
    public static readonly Animation Empty = new("<empty>", 0, []);

    public Animation(string name, float duration, IReadOnlyList<Timeline> timelines)
    {
        if (duration < 0 || !float.IsFinite(duration)) throw new ArgumentOutOfRangeException(nameof(duration), $"animation '{name}' has an invalid duration");
        Name = name;
        Duration = duration;
        _timelines = [.. timelines];
        Events = _timelines.OfType<EventTimeline>().FirstOrDefault();
    }

    private readonly Timeline[] _timelines;

    public string Name { get; }
    public float Duration { get; }
    public IReadOnlyList<Timeline> Timelines => _timelines;
    internal Timeline[] TimelineArray => _timelines;

    /// <summary>
    /// Poses <paramref name="skeleton"/> at <paramref name="time"/> (wrapped when looping) and collects into
    /// <paramref name="events"/>, when given, the events keyed after <paramref name="lastTime"/> up to <paramref name="time"/>.
    /// World transforms are not updated: call <see cref="Skeleton.UpdateWorldTransform"/> afterwards.
    /// </summary>
    public void Apply(Skeleton skeleton, float lastTime, float time, bool loop, List<Event>? events, float alpha, MixBlend blend, MixDirection direction)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        if (loop && Duration > 0)
        {
            time %= Duration;
            if (lastTime > 0) lastTime %= Duration;
        }
        var mode = blend switch { MixBlend.Setup => Blend.Setup, MixBlend.Replace => Blend.Replace, _ => Blend.Add };
        foreach (var timeline in _timelines)
        {
            if (timeline is EventTimeline e)
            {
                if (events != null) e.Collect(lastTime, time, Duration, loop, events);
                continue;
            }
            timeline.Apply(skeleton, time, alpha, mode, direction, setupWhenOut: blend == MixBlend.Setup);
        }
    }

    /// <summary>The track path: layered over the pose the lower tracks left (see <see cref="Blend.Layer"/>).</summary>
    internal void ApplyLayered(Skeleton skeleton, float time, float alpha, MixDirection direction, bool setupWhenOut)
    {
        foreach (var timeline in _timelines)
            if (timeline is not EventTimeline) timeline.Apply(skeleton, time, alpha, Blend.Layer, direction, setupWhenOut);
    }

    internal EventTimeline? Events { get; }

    public override string ToString() => Name;
}

/// <summary>The blends timelines know; <see cref="Layer"/> is the track path, relative to the pose below the track.</summary>
internal enum Blend { Setup, Replace, Add, Layer }
