/*
 * Collects bones, slots, attachments, materials and animations in lists through chained calls,
 * then hands them to a SkeletonData in Build. Names are turned into objects or indices at the
 * moment of each call, so a bone must be added before its children, slots and timelines, and a
 * slot before its attachments. Keys works on the same rig and gathers the timelines of a single
 * animation.
 */
using System.Numerics;
using Vallorin.Engine;
using Vallorin.Engine.Skeleton;

namespace Vallorin.Presentation;

/// <summary>Builds a small rig of filled shapes in code: bones, slots in draw order, materials and keyed animations.</summary>
public sealed class ShapeRig(string name)
{
    private readonly List<BoneData> _bones = [];
    private readonly List<SlotData> _slots = [];
    private readonly Skin _skin = new(Skin.DefaultName);
    private readonly List<Animation> _animations = [];
    private readonly List<SkeletonMaterial> _materials = [];

    public static Vector2[] Box(float x0, float y0, float x1, float y1) => [new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1)];

    /// <summary>
    /// Point i sits at angle i × Tau / n, starting at (cx + rx, cy); the first point is not
    /// repeated at the end. With n = 4 the second point is (cx, cy + ry).
    /// </summary>
    public static Vector2[] Disc(float cx, float cy, float rx, float ry, int n = 24) =>
        [.. Enumerable.Range(0, n).Select(i => new Vector2(cx + rx * MathF.Cos(i * MathF.Tau / n), cy + ry * MathF.Sin(i * MathF.Tau / n)))];

    /// <summary>
    /// Shape does not check its material name against this list, so a misspelt name raises no error
    /// here.
    /// </summary>
    public ShapeRig Material(string materialName, Color tint)
    {
        _materials.Add(new SkeletonMaterial(materialName, tint));
        return this;
    }

    public ShapeRig Bone(string boneName, string? parent, float x, float y, float rotation = 0, float length = 0)
    {
        // The count before adding becomes the index, so it equals the bone's place in the list;
        // timelines rely on that number.
        _bones.Add(new BoneData(_bones.Count, boneName, parent is null ? null : BoneNamed(parent)) { X = x, Y = y, Rotation = rotation, Length = length });
        return this;
    }

    /// <summary>
    /// Returns the first match, so a later bone with a repeated name cannot be reached by name.
    /// </summary>
    private BoneData BoneNamed(string boneName) => _bones.Find(b => b.Name == boneName) ?? throw new ArgumentException($"no bone '{boneName}'");

    /// <summary>
    /// FindIndex gives -1 for an unknown name, which the pattern turns into an exception.
    /// </summary>
    private int SlotIndex(string slotName) => _slots.FindIndex(s => s.Name == slotName) is var i and >= 0 ? i : throw new ArgumentException($"no slot '{slotName}'");

    private int BoneIndex(string boneName) => BoneNamed(boneName).Index;

    /// <summary>A slot on <paramref name="bone"/> showing <paramref name="setup"/> at first (none when null).</summary>
    public ShapeRig Slot(string slotName, string bone, Attachment? setup)
    {
        _slots.Add(new SlotData(_slots.Count, slotName, BoneNamed(bone)) { AttachmentName = setup?.Name });
        // The slot must already be in the list, because Attach looks it up by name.
        if (setup != null) Attach(slotName, setup);
        return this;
    }

    /// <summary>A slot showing one filled outline.</summary>
    public ShapeRig Shape(string slotName, string bone, IReadOnlyList<Vector2> outline, Color color, string? material = null) =>
        Slot(slotName, bone, new PolygonAttachment(slotName, outline) { Color = color, Material = material });

    /// <summary>A further attachment a slot can be switched to.</summary>
    public ShapeRig Attach(string slotName, Attachment attachment)
    {
        _skin.SetAttachment(SlotIndex(slotName), attachment);
        return this;
    }

    public ShapeRig Animation(string animationName, float duration, Action<Keys> keys)
    {
        // The callback runs at once, so bones and slots it names must exist already; if it throws,
        // no animation is added.
        var k = new Keys(this);
        keys(k);
        _animations.Add(new Animation(animationName, duration, k.Timelines));
        return this;
    }

    public SkeletonData Build() => new(name, _bones, _slots, [_skin], [], _animations, _materials);

    /// <summary>The timelines of one animation.</summary>
    public sealed class Keys(ShapeRig rig)
    {
        internal List<Timeline> Timelines { get; } = [];

        public Keys Rotate(string bone, params (float Time, float Angle)[] keys)
        {
            Timelines.Add(new RotateTimeline(rig.BoneIndex(bone), [.. keys.Select(k => k.Time)], [.. keys.Select(k => k.Angle)]));
            return this;
        }

        public Keys Translate(string bone, params (float Time, float X, float Y)[] keys)
        {
            Timelines.Add(new TranslateTimeline(rig.BoneIndex(bone), [.. keys.Select(k => k.Time)], [.. keys.Select(k => k.X)], [.. keys.Select(k => k.Y)]));
            return this;
        }

        public Keys Scale(string bone, params (float Time, float X, float Y)[] keys)
        {
            Timelines.Add(new ScaleTimeline(rig.BoneIndex(bone), [.. keys.Select(k => k.Time)], [.. keys.Select(k => k.X)], [.. keys.Select(k => k.Y)]));
            return this;
        }

        /// <summary>
        /// Splits the keys into parallel arrays in the order given: (0, "door-open"), (0.7,
        /// "door-closed") becomes times 0, 0.7 and the two names. Attachment names are not checked
        /// against the skin.
        /// </summary>
        public Keys Show(string slot, params (float Time, string? Name)[] keys)
        {
            Timelines.Add(new AttachmentTimeline(rig.SlotIndex(slot), [.. keys.Select(k => k.Time)], [.. keys.Select(k => k.Name)]));
            return this;
        }
    }
}
