namespace Vallorin.Engine.Skeleton;

/// <summary>
/// A rig: bones, slots, skins, materials, event definitions and animations. Shared by every skeleton made from it and
/// never changed once built, so one rig serves any number of units.
/// </summary>
public sealed class SkeletonData
{
    private readonly Dictionary<string, BoneData> _bonesByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SlotData> _slotsByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Animation> _animationsByName = new(StringComparer.Ordinal);

    public SkeletonData(string name, IReadOnlyList<BoneData> bones, IReadOnlyList<SlotData> slots, IReadOnlyList<Skin> skins,
        IReadOnlyList<EventData> events, IReadOnlyList<Animation> animations, IReadOnlyList<SkeletonMaterial>? materials = null, ulong guid = 0)
    {
        Name = name;
        Guid = guid;
        Bones = bones;
        Slots = slots;
        Skins = skins;
        Events = events;
        Animations = animations;
        Materials = materials ?? [];
        for (var i = 0; i < bones.Count; i++)
        {
            var b = bones[i];
            if (b.Index != i) throw new ArgumentException($"rig '{name}': bone '{b.Name}' has index {b.Index}, listed at {i}");
            if (b.Parent is { } p && p.Index >= i) throw new ArgumentException($"rig '{name}': bone '{b.Name}' is listed before its parent '{p.Name}'");
            if (!_bonesByName.TryAdd(b.Name, b)) throw new ArgumentException($"rig '{name}': bone '{b.Name}' is defined twice");
        }
        for (var i = 0; i < slots.Count; i++)
        {
            var s = slots[i];
            if (s.Index != i) throw new ArgumentException($"rig '{name}': slot '{s.Name}' has index {s.Index}, listed at {i}");
            if (!_slotsByName.TryAdd(s.Name, s)) throw new ArgumentException($"rig '{name}': slot '{s.Name}' is defined twice");
        }
        foreach (var a in animations)
            if (!_animationsByName.TryAdd(a.Name, a)) throw new ArgumentException($"rig '{name}': animation '{a.Name}' is defined twice");
        DefaultSkin = skins.FirstOrDefault(s => s.Name == Skin.DefaultName) ?? new Skin(Skin.DefaultName);
    }

    public string Name { get; }

    /// <summary>The rig file's GUID (0 for a rig made in code).</summary>
    public ulong Guid { get; }

    /// <summary>Parents before children; the first bone is the root.</summary>
    public IReadOnlyList<BoneData> Bones { get; }

    /// <summary>In setup draw order, back to front.</summary>
    public IReadOnlyList<SlotData> Slots { get; }

    public IReadOnlyList<Skin> Skins { get; }
    public Skin DefaultSkin { get; }
    public IReadOnlyList<EventData> Events { get; }
    public IReadOnlyList<Animation> Animations { get; }
    public IReadOnlyList<SkeletonMaterial> Materials { get; }

    public BoneData? FindBone(string name) => _bonesByName.GetValueOrDefault(name);

    public SlotData? FindSlot(string name) => _slotsByName.GetValueOrDefault(name);

    public Skin? FindSkin(string name) => Skins.FirstOrDefault(s => s.Name == name);

    public EventData? FindEvent(string name) => Events.FirstOrDefault(e => e.Name == name);

    public SkeletonMaterial? FindMaterial(string name)
    {
        // Looked up for every drawn attachment, so without an enumerator.
        for (var i = 0; i < Materials.Count; i++)
            if (Materials[i].Name == name) return Materials[i];
        return null;
    }

    /// <summary>The animation of that name, or null.</summary>
    public Animation? TryFindAnimation(string name) => _animationsByName.GetValueOrDefault(name);

    /// <summary>The animation of that name; an unknown name throws, since a rig and the views that play it must agree.</summary>
    public Animation FindAnimation(string name) =>
        TryFindAnimation(name) ?? throw new ArgumentException($"rig '{Name}' has no animation '{name}'", nameof(name));

    public override string ToString() => Name;
}

/// <summary>A bone's setup pose: local position, rotation in degrees, scale and length, relative to its parent.</summary>
public sealed class BoneData(int index, string name, BoneData? parent)
{
    public int Index { get; } = index;
    public string Name { get; } = name;
    public BoneData? Parent { get; } = parent;
    public float X { get; init; }
    public float Y { get; init; }
    public float Rotation { get; init; }
    public float ScaleX { get; init; } = 1;
    public float ScaleY { get; init; } = 1;
    public float Length { get; init; }

    public override string ToString() => Name;
}

/// <summary>A slot's setup: the bone it hangs on, its colour and the attachment it shows at first.</summary>
public sealed class SlotData(int index, string name, BoneData bone)
{
    public int Index { get; } = index;
    public string Name { get; } = name;
    public BoneData Bone { get; } = bone;
    public Color Color { get; init; } = Color.white;
    public string? AttachmentName { get; init; }

    public override string ToString() => Name;
}

/// <summary>An event definition: its name and the values a key of it carries unless the key sets its own.</summary>
public sealed class EventData(string name)
{
    public string Name { get; } = name;
    public int Int { get; init; }
    public float Float { get; init; }
    public string String { get; init; } = "";

    public override string ToString() => Name;
}

/// <summary>
/// A named drawing style for attachments: a tint multiplied into their colour. A skeleton component can swap an
/// authored material for another (a team's) without touching the rig.
/// </summary>
public sealed class SkeletonMaterial(string name, Color tint)
{
    public string Name { get; } = name;
    public Color Tint { get; } = tint;

    public override string ToString() => Name;
}

/// <summary>An event raised by an animation: its definition, the key's values and when it fired.</summary>
public sealed class Event(EventData data, float time)
{
    public EventData Data { get; } = data;

    /// <summary>Key time within the animation when collected by a direct apply; on a track, the track time at which it fired.</summary>
    public float Time { get; internal set; } = time;

    public int Int { get; init; } = data.Int;
    public float Float { get; init; } = data.Float;
    public string String { get; init; } = data.String;

    public Event WithTime(float time) => new(Data, time) { Int = Int, Float = Float, String = String };

    public override string ToString() => $"{Data.Name}@{Time}";
}
