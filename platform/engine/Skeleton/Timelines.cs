namespace Vallorin.Engine.Skeleton;

public enum CurveType { Linear, Stepped, Bezier }

/// <summary>How a key moves to the next one: straight, held, or along a cubic Bézier through (X1, Y1) and (X2, Y2) in 0..1.</summary>
public readonly record struct KeyCurve(CurveType Type, float X1 = 0, float Y1 = 0, float X2 = 1, float Y2 = 1)
{
    public static readonly KeyCurve Linear = new(CurveType.Linear);
    public static readonly KeyCurve Stepped = new(CurveType.Stepped);

    public static KeyCurve Bezier(float x1, float y1, float x2, float y2) => new(CurveType.Bezier, Mathf.Clamp01(x1), y1, Mathf.Clamp01(x2), y2);

    /// <summary>The eased fraction of the way to the next key at fraction <paramref name="p"/> of the time between them.</summary>
    public float Evaluate(float p)
    {
        switch (Type)
        {
            case CurveType.Stepped:
                return 0;
            case CurveType.Linear:
                return p;
        }
        // The curve's x is monotonic for control x in 0..1, so bisect for the parameter giving x = p.
        float lo = 0, hi = 1, t = p;
        for (var i = 0; i < 24; i++)
        {
            t = (lo + hi) / 2;
            if (Cubic(X1, X2, t) < p) lo = t;
            else hi = t;
        }
        return Cubic(Y1, Y2, t);
    }

    private static float Cubic(float c1, float c2, float t)
    {
        var u = 1 - t;
        return 3 * u * u * t * c1 + 3 * u * t * t * c2 + t * t * t;
    }
}

/// <summary>One animated property over time.</summary>
public abstract class Timeline
{
    internal abstract void Apply(Skeleton skeleton, float time, float alpha, Blend blend, MixDirection direction, bool setupWhenOut);

    internal static float Mix(float current, float setup, float layerBase, float value, float alpha, Blend blend) => blend switch
    {
        Blend.Setup => setup + (value - setup) * alpha,
        Blend.Replace => current + (value - current) * alpha,
        Blend.Add => current + (value - setup) * alpha,
        _ => current + (value - layerBase) * alpha,
    };
}

/// <summary>A timeline with keyed times and a curve out of each key.</summary>
public abstract class CurveTimeline : Timeline
{
    private readonly float[] _times;
    private readonly KeyCurve[] _curves;

    protected CurveTimeline(float[] times, KeyCurve[]? curves)
    {
        if (times.Length == 0) throw new ArgumentException("a timeline needs at least one key", nameof(times));
        for (var i = 1; i < times.Length; i++)
            if (times[i] < times[i - 1]) throw new ArgumentException("key times must not decrease", nameof(times));
        if (curves != null && curves.Length != times.Length) throw new ArgumentException("one curve per key", nameof(curves));
        _times = times;
        _curves = curves ?? new KeyCurve[times.Length];
    }

    public IReadOnlyList<float> Times => _times;
    public IReadOnlyList<KeyCurve> Curves => _curves;

    /// <summary>The key at or before <paramref name="time"/> and the eased way to the next one; before the first key it holds the first.</summary>
    private protected (int Index, float Percent) Locate(float time)
    {
        if (time <= _times[0]) return (0, 0);
        var last = _times.Length - 1;
        if (time >= _times[last]) return (last, 0);
        var i = Array.BinarySearch(_times, time);
        if (i < 0) i = ~i - 1;
        // Equal key times: the last of them holds.
        while (i + 1 < last && _times[i + 1] <= time) i++;
        var span = _times[i + 1] - _times[i];
        var p = span > 0 ? (time - _times[i]) / span : 1;
        return (i, _curves[i].Evaluate(p));
    }

    private protected static float Between(float[] values, int i, float p) => i + 1 < values.Length ? values[i] + (values[i + 1] - values[i]) * p : values[i];
}

/// <summary>A bone's rotation in degrees, relative to its setup rotation.</summary>
public sealed class RotateTimeline(int boneIndex, float[] times, float[] angles, KeyCurve[]? curves = null) : CurveTimeline(times, curves)
{
    private readonly float[] _angles = angles.Length == times.Length ? angles : throw new ArgumentException("one angle per key", nameof(angles));

    public int BoneIndex { get; } = boneIndex;
    public IReadOnlyList<float> Angles => _angles;

    internal override void Apply(Skeleton skeleton, float time, float alpha, Blend blend, MixDirection direction, bool setupWhenOut)
    {
        var bone = skeleton.Bones[BoneIndex];
        var (i, p) = Locate(time);
        var setup = bone.Data.Rotation;
        bone.Rotation = Mix(bone.Rotation, setup, bone.BaseRotation, setup + Between(_angles, i, p), alpha, blend);
    }
}

/// <summary>A bone timeline keyed by an x and a y value per key.</summary>
public abstract class BonePairTimeline(int boneIndex, float[] times, float[] xs, float[] ys, KeyCurve[]? curves) : CurveTimeline(times, curves)
{
    private readonly float[] _xs = xs.Length == times.Length ? xs : throw new ArgumentException("one x per key", nameof(xs));
    private readonly float[] _ys = ys.Length == times.Length ? ys : throw new ArgumentException("one y per key", nameof(ys));

    public int BoneIndex { get; } = boneIndex;

    /// <summary>The keyed pair at <paramref name="time"/>, between its keys.</summary>
    protected (float X, float Y) Sample(float time)
    {
        var (i, p) = Locate(time);
        return (Between(_xs, i, p), Between(_ys, i, p));
    }
}

/// <summary>A bone's position, as an offset from its setup position.</summary>
public sealed class TranslateTimeline(int boneIndex, float[] times, float[] xs, float[] ys, KeyCurve[]? curves = null)
    : BonePairTimeline(boneIndex, times, xs, ys, curves)
{
    internal override void Apply(Skeleton skeleton, float time, float alpha, Blend blend, MixDirection direction, bool setupWhenOut)
    {
        var bone = skeleton.Bones[BoneIndex];
        var (x, y) = Sample(time);
        bone.X = Mix(bone.X, bone.Data.X, bone.BaseX, bone.Data.X + x, alpha, blend);
        bone.Y = Mix(bone.Y, bone.Data.Y, bone.BaseY, bone.Data.Y + y, alpha, blend);
    }
}

/// <summary>A bone's scale, as a factor of its setup scale.</summary>
public sealed class ScaleTimeline(int boneIndex, float[] times, float[] xs, float[] ys, KeyCurve[]? curves = null)
    : BonePairTimeline(boneIndex, times, xs, ys, curves)
{
    internal override void Apply(Skeleton skeleton, float time, float alpha, Blend blend, MixDirection direction, bool setupWhenOut)
    {
        var bone = skeleton.Bones[BoneIndex];
        var (x, y) = Sample(time);
        bone.ScaleX = Mix(bone.ScaleX, bone.Data.ScaleX, bone.BaseScaleX, bone.Data.ScaleX * x, alpha, blend);
        bone.ScaleY = Mix(bone.ScaleY, bone.Data.ScaleY, bone.BaseScaleY, bone.Data.ScaleY * y, alpha, blend);
    }
}

/// <summary>A slot's colour (absolute), mixed channel by channel.</summary>
public sealed class ColorTimeline(int slotIndex, float[] times, Color[] colors, KeyCurve[]? curves = null) : CurveTimeline(times, curves)
{
    private readonly Color[] _colors = colors.Length == times.Length ? colors : throw new ArgumentException("one colour per key", nameof(colors));

    public int SlotIndex { get; } = slotIndex;

    internal override void Apply(Skeleton skeleton, float time, float alpha, Blend blend, MixDirection direction, bool setupWhenOut)
    {
        var slot = skeleton.Slots[SlotIndex];
        var (i, p) = Locate(time);
        var v = i + 1 < _colors.Length ? Color.Lerp(_colors[i], _colors[i + 1], p) : _colors[i];
        Color c = slot.Color, s = slot.Data.Color, b = slot.BaseColor;
        slot.Color = new Color(Mix(c.r, s.r, b.r, v.r, alpha, blend), Mix(c.g, s.g, b.g, v.g, alpha, blend), Mix(c.b, s.b, b.b, v.b, alpha, blend), Mix(c.a, s.a, b.a, v.a, alpha, blend));
    }
}

/// <summary>Which attachment a slot shows (null hides it); always held from key to key.</summary>
public sealed class AttachmentTimeline : Timeline
{
    private readonly float[] _times;
    private readonly string?[] _names;

    public AttachmentTimeline(int slotIndex, float[] times, string?[] names)
    {
        if (times.Length == 0 || names.Length != times.Length) throw new ArgumentException("one attachment name per key, at least one key", nameof(names));
        SlotIndex = slotIndex;
        _times = times;
        _names = names;
    }

    public int SlotIndex { get; }
    public IReadOnlyList<float> Times => _times;
    public IReadOnlyList<string?> Names => _names;

    internal override void Apply(Skeleton skeleton, float time, float alpha, Blend blend, MixDirection direction, bool setupWhenOut)
    {
        var slot = skeleton.Slots[SlotIndex];
        if (direction == MixDirection.Out)
        {
            if (setupWhenOut) slot.SetToSetupAttachment();
            return;
        }
        if (time < _times[0])
        {
            if (blend == Blend.Setup) slot.SetToSetupAttachment();
            return;
        }
        var i = Array.BinarySearch(_times, time);
        if (i < 0) i = ~i - 1;
        while (i + 1 < _times.Length && _times[i + 1] <= time) i++;
        var name = _names[i];
        slot.Attachment = name is null ? null : skeleton.GetAttachment(SlotIndex, name);
    }
}

/// <summary>The slots' draw order, back to front, as slot indices (null keys the setup order).</summary>
public sealed class DrawOrderTimeline : Timeline
{
    private readonly float[] _times;
    private readonly int[]?[] _orders;

    public DrawOrderTimeline(float[] times, int[]?[] orders)
    {
        if (times.Length == 0 || orders.Length != times.Length) throw new ArgumentException("one order per key, at least one key", nameof(orders));
        _times = times;
        _orders = orders;
    }


    internal override void Apply(Skeleton skeleton, float time, float alpha, Blend blend, MixDirection direction, bool setupWhenOut)
    {
        if (direction == MixDirection.Out || time < _times[0])
        {
            if (direction == MixDirection.Out ? setupWhenOut : blend == Blend.Setup) skeleton.SetDrawOrderToSetup();
            return;
        }
        var i = Array.BinarySearch(_times, time);
        if (i < 0) i = ~i - 1;
        while (i + 1 < _times.Length && _times[i + 1] <= time) i++;
        if (_orders[i] is { } order) skeleton.SetDrawOrder(order);
        else skeleton.SetDrawOrderToSetup();
    }
}

/// <summary>Event keys, in time order.</summary>
public sealed class EventTimeline : Timeline
{
    private readonly Event[] _keys;

    public EventTimeline(IEnumerable<Event> keys) => _keys = [.. keys.OrderBy(k => k.Time)];

    /// <summary>The keys; their <see cref="Event.Time"/> is the time within the animation.</summary>
    public IReadOnlyList<Event> Keys => _keys;
    internal Event[] KeyArray => _keys;


    internal override void Apply(Skeleton skeleton, float time, float alpha, Blend blend, MixDirection direction, bool setupWhenOut) { }

    /// <summary>Keys after <paramref name="lastTime"/> up to <paramref name="time"/>, wrapping once when a loop passed its end; a negative last time includes a key at 0.</summary>
    internal void Collect(float lastTime, float time, float duration, bool loop, List<Event> events)
    {
        if (loop && lastTime > time)
        {
            Collect(lastTime, duration, events);
            Collect(-1, time, events);
        }
        else Collect(lastTime, time, events);
    }

    private void Collect(float after, float upTo, List<Event> events)
    {
        foreach (var k in _keys)
            if (k.Time > after && k.Time <= upTo) events.Add(k.WithTime(k.Time));
    }
}
