using System.Numerics;

namespace Vallorin.Engine.Skeleton;

/// <summary>
/// One posed instance of a rig: bones with their local and world transforms, slots with their attachments and
/// colours, the draw order and the skin. Skeleton space has y up; the component maps it into its object.
/// </summary>
public sealed class Skeleton
{
    private readonly List<Slot> _drawOrder;
    private readonly Bone[] _bones;
    private readonly Slot[] _slots;

    public Skeleton(SkeletonData data)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
        var bones = new Bone[data.Bones.Count];
        for (var i = 0; i < bones.Length; i++)
        {
            var bd = data.Bones[i];
            bones[i] = new Bone(bd, this, bd.Parent is null ? null : bones[bd.Parent.Index]);
        }
        _bones = bones;
        _slots = [.. data.Slots.Select(s => new Slot(s, this, bones[s.Bone.Index]))];
        _drawOrder = [.. _slots];
        SetToSetupPose();
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }
    public IReadOnlyList<Bone> Bones => _bones;
    public IReadOnlyList<Slot> Slots => _slots;

    /// <summary>Slots back to front.</summary>
    public IReadOnlyList<Slot> DrawOrder => _drawOrder;

    // The same lists typed for loops that must not allocate an enumerator each frame.
    internal Bone[] BoneArray => _bones;
    internal Slot[] SlotArray => _slots;
    internal List<Slot> DrawOrderList => _drawOrder;

    public Bone? RootBone => _bones.Length > 0 ? _bones[0] : null;

    /// <summary>The current skin, or null for the default skin alone.</summary>
    public Skin? Skin { get; private set; }

    /// <summary>Where the root sits and how the whole skeleton is scaled (a negative factor mirrors), in skeleton space.</summary>
    public float X { get => _x; set => (_x, WorldStale) = (value, true); }
    public float Y { get => _y; set => (_y, WorldStale) = (value, true); }
    public float ScaleX { get => _scaleX; set => (_scaleX, WorldStale) = (value, true); }
    public float ScaleY { get => _scaleY; set => (_scaleY, WorldStale) = (value, true); }

    private float _x, _y, _scaleX = 1, _scaleY = 1;

    /// <summary>
    /// Set by every write of a bone's or the skeleton's own values, cleared when the world transforms are computed:
    /// while clear, computing them again would give what they already are.
    /// </summary>
    internal bool WorldStale = true;

    public Bone? FindBone(string name)
    {
        foreach (var b in _bones)
            if (b.Data.Name == name) return b;
        return null;
    }

    public Slot? FindSlot(string name)
    {
        foreach (var s in _slots)
            if (s.Data.Name == name) return s;
        return null;
    }

    /// <summary>Switches skin; slots showing an attachment of the old skin show the new skin's attachment of the same name.</summary>
    public void SetSkin(string skinName)
    {
        var skin = Data.FindSkin(skinName) ?? throw new ArgumentException($"rig '{Data.Name}' has no skin '{skinName}'", nameof(skinName));
        SetSkin(skin);
    }

    public void SetSkin(Skin? skin)
    {
        if (skin == Skin) return;
        foreach (var slot in _slots)
        {
            var index = slot.Data.Index;
            if (slot.Attachment is { } current)
            {
                if ((skin?.GetAttachment(index, current.Name) ?? Data.DefaultSkin.GetAttachment(index, current.Name)) is { } replacement) slot.Attachment = replacement;
            }
            // Nothing shown yet: the new skin's setup attachment appears.
            else if (Skin is null && slot.Data.AttachmentName is { } setup && skin?.GetAttachment(index, setup) is { } first) slot.Attachment = first;
        }
        Skin = skin;
    }

    /// <summary>The attachment of that name for the slot in the current skin, else in the default skin, else null.</summary>
    public Attachment? GetAttachment(int slotIndex, string attachmentName) =>
        Skin?.GetAttachment(slotIndex, attachmentName) ?? Data.DefaultSkin.GetAttachment(slotIndex, attachmentName);

    public Attachment? GetAttachment(string slotName, string attachmentName) =>
        Data.FindSlot(slotName) is { } slot ? GetAttachment(slot.Index, attachmentName) : null;

    /// <summary>Shows the named attachment in the slot (null hides it); an unknown slot or attachment name throws.</summary>
    public void SetAttachment(string slotName, string? attachmentName)
    {
        var slot = FindSlot(slotName) ?? throw new ArgumentException($"rig '{Data.Name}' has no slot '{slotName}'", nameof(slotName));
        if (attachmentName is null)
        {
            slot.Attachment = null;
            return;
        }
        slot.Attachment = GetAttachment(slot.Data.Index, attachmentName)
            ?? throw new ArgumentException($"rig '{Data.Name}' has no attachment '{attachmentName}' for slot '{slotName}' in skin '{Skin?.Name ?? Skin.DefaultName}'", nameof(attachmentName));
    }

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        foreach (var b in _bones) b.SetToSetupPose();
    }

    public void SetSlotsToSetupPose()
    {
        SetDrawOrderToSetup();
        foreach (var s in _slots) s.SetToSetupPose();
    }

    internal void SetDrawOrderToSetup()
    {
        _drawOrder.Clear();
        _drawOrder.AddRange(_slots);
    }

    internal void SetDrawOrder(int[] slotIndices)
    {
        _drawOrder.Clear();
        foreach (var i in slotIndices) _drawOrder.Add(_slots[i]);
    }

    /// <summary>Computes every bone's world transform from the local values, parents first.</summary>
    public void UpdateWorldTransform()
    {
        WorldStale = false;
        foreach (var b in _bones) b.UpdateWorldTransform();
    }
}

/// <summary>
/// A bone: local values (position, rotation in degrees, scale) written by animations and code, and the world
/// transform (a 2 × 2 matrix and a position in skeleton space) computed from them.
/// </summary>
public sealed class Bone
{
    internal Bone(BoneData data, Skeleton skeleton, Bone? parent)
    {
        Data = data;
        Skeleton = skeleton;
        Parent = parent;
        parent?._children.Add(this);
    }

    private readonly List<Bone> _children = [];

    public BoneData Data { get; }
    public Skeleton Skeleton { get; }
    public Bone? Parent { get; }
    public IReadOnlyList<Bone> Children => _children;

    public float X { get => _x; set => (_x, Skeleton.WorldStale) = (value, true); }
    public float Y { get => _y; set => (_y, Skeleton.WorldStale) = (value, true); }
    /// <summary>Local rotation in degrees.</summary>
    public float Rotation { get => _rotation; set => (_rotation, Skeleton.WorldStale) = (value, true); }
    public float ScaleX { get => _scaleX; set => (_scaleX, Skeleton.WorldStale) = (value, true); }
    public float ScaleY { get => _scaleY; set => (_scaleY, Skeleton.WorldStale) = (value, true); }

    private float _x, _y, _rotation, _scaleX = 1, _scaleY = 1;

    // The pose below the track being applied, which a layered timeline mixes from.
    internal float BaseX, BaseY, BaseRotation, BaseScaleX = 1, BaseScaleY = 1;

    public float A { get; private set; }
    public float B { get; private set; }
    public float C { get; private set; }
    public float D { get; private set; }
    public float WorldX { get; private set; }
    public float WorldY { get; private set; }

    /// <summary>Direction of the bone's x axis in skeleton space, in degrees.</summary>
    public float WorldRotationX => MathF.Atan2(C, A) * Mathf.Rad2Deg;
    public float WorldScaleX => MathF.Sqrt(A * A + C * C);
    public float WorldScaleY => MathF.Sqrt(B * B + D * D);
    public Vector2 WorldPosition => new(WorldX, WorldY);

    public void SetToSetupPose()
    {
        X = Data.X;
        Y = Data.Y;
        Rotation = Data.Rotation;
        ScaleX = Data.ScaleX;
        ScaleY = Data.ScaleY;
    }

    internal void SnapshotBase()
    {
        BaseX = X;
        BaseY = Y;
        BaseRotation = Rotation;
        BaseScaleX = ScaleX;
        BaseScaleY = ScaleY;
    }

    /// <summary>Computes this bone's world transform from its parent's (which must be current) and its local values.</summary>
    public void UpdateWorldTransform()
    {
        var (sin, cos) = MathF.SinCos(Rotation * Mathf.Deg2Rad);
        float la = cos * ScaleX, lb = -sin * ScaleY, lc = sin * ScaleX, ld = cos * ScaleY;
        if (Parent is not { } p)
        {
            float sx = Skeleton.ScaleX, sy = Skeleton.ScaleY;
            A = la * sx;
            B = lb * sx;
            C = lc * sy;
            D = ld * sy;
            WorldX = X * sx + Skeleton.X;
            WorldY = Y * sy + Skeleton.Y;
            return;
        }
        A = p.A * la + p.B * lc;
        B = p.A * lb + p.B * ld;
        C = p.C * la + p.D * lc;
        D = p.C * lb + p.D * ld;
        WorldX = p.A * X + p.B * Y + p.WorldX;
        WorldY = p.C * X + p.D * Y + p.WorldY;
    }

    /// <summary>A point of the bone's space in skeleton space.</summary>
    public Vector2 LocalToWorld(Vector2 local) => new(A * local.X + B * local.Y + WorldX, C * local.X + D * local.Y + WorldY);

    public Vector2 WorldToLocal(Vector2 world)
    {
        var det = A * D - B * C;
        if (det == 0) return Vector2.Zero;
        float x = world.X - WorldX, y = world.Y - WorldY;
        return new Vector2((D * x - B * y) / det, (A * y - C * x) / det);
    }

    public override string ToString() => Data.Name;
}

/// <summary>A slot: which attachment it shows, in what colour, on which bone.</summary>
public sealed class Slot
{
    internal Slot(SlotData data, Skeleton skeleton, Bone bone)
    {
        Data = data;
        Skeleton = skeleton;
        Bone = bone;
    }

    public SlotData Data { get; }
    public Skeleton Skeleton { get; }
    public Bone Bone { get; }
    public Color Color { get; set; } = Color.white;

    internal Color BaseColor;

    /// <summary>The shown attachment; null hides the slot.</summary>
    public Attachment? Attachment { get; set; }

    public void SetToSetupPose()
    {
        Color = Data.Color;
        SetToSetupAttachment();
    }

    internal void SetToSetupAttachment() =>
        Attachment = Data.AttachmentName is { } name ? Skeleton.GetAttachment(Data.Index, name) : null;

    public override string ToString() => Data.Name;
}
