/*
 * Turns the JSON text of a rig into a finished SkeletonData in one pass. Load fetches the text and
 * hands it to Read, which goes through materials, bones, slots, skins, events and animations in
 * that order, because later sections name entries of earlier ones and are checked against the
 * lists built so far. ReadAttachment, ReadAnimation and Curve handle the nested parts; they get
 * those lists as arguments, so no state outlives a call. Names that refer to bones, slots and
 * events are resolved while reading, with timelines keeping bone and slot indices. Each helper
 * carries a path such as "bones[3]" so that a failure can point at its field.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Vallorin.Engine.Storage;

namespace Vallorin.Engine.Skeleton;

/// <summary>
/// Reads a rig from its content file (<c>"$type": "SkeletonData"</c>). Bones list parents first; slots list the
/// setup draw order; skins list attachments by slot and name; animations key bones, slots, the draw order and
/// events. A malformed or inconsistent file gives an <see cref="InvalidDataException"/> naming the file and field.
/// </summary>
public static class SkeletonJson
{
    public const string TypeName = "SkeletonData";

    /// <summary>
    /// The path doubles as the source name that Read passes on for error messages.
    /// </summary>
    public static SkeletonData Load(string path) => Read(CappedFile.ReadText(path, CappedFile.MaxTextBytes, "rig"), path);

    /// <summary>
    /// Takes text rather than a file, so a rig can be read from any string; source only labels it
    /// for ContentJson. The sections below can't be reordered freely: slots need bones, skins need
    /// slots and materials, and animations need bones, slots, events and the skins' attachments.
    /// </summary>
    public static SkeletonData Read(string json, string source)
    {
        var (r, root, guid) = ContentJson.Open(json, source, TypeName);
        var name = r.Text(root, "name", "");

        var materials = new List<SkeletonMaterial>();
        var materialList = r.Array(root, "materials", "");
        for (var i = 0; i < materialList.Count; i++)
        {
            var path = $"materials[{i}]";
            var m = r.Element(materialList, i, "materials");
            materials.Add(new SkeletonMaterial(r.Text(m, "name", path), r.Colour(m, "tint", path, Color.white)));
        }

        var bones = new List<BoneData>();
        var boneList = r.Array(root, "bones", "", required: true);
        for (var i = 0; i < boneList.Count; i++)
        {
            var path = $"bones[{i}]";
            var b = r.Element(boneList, i, "bones");
            var boneName = r.Text(b, "name", path);
            // The SkeletonData constructor refuses duplicates too, but with an ArgumentException
            // that knows no field; checking here reports the entry's path instead. Slots and
            // animations repeat this pattern.
            if (bones.Any(x => x.Name == boneName)) throw r.Fail(path + ".name", $"repeats bone '{boneName}'");
            BoneData? parent = null;
            // Searches only the bones already added, so a bone can't name itself, a later bone or
            // a missing one, and no cycle can form. For bones[0] the list is still empty, so
            // giving it any parent fails; with the next check this leaves exactly one root, at
            // index 0.
            if (r.OptionalText(b, "parent", path) is { } parentName)
                parent = bones.Find(x => x.Name == parentName) ?? throw r.Fail(path + ".parent", $"names '{parentName}', which is not a bone listed before it");
            else if (i > 0) throw r.Fail(path + ".parent", "is missing: only the first bone is the root");
            // The index must equal the position in the list: the SkeletonData constructor checks
            // it, and bone timelines address bones by it. An omitted scale is 1, so a bone without
            // one keeps its size.
            bones.Add(new BoneData(i, boneName, parent)
            {
                X = r.Number(b, "x", path, 0),
                Y = r.Number(b, "y", path, 0),
                Rotation = r.Number(b, "rotation", path, 0),
                ScaleX = r.Number(b, "scaleX", path, 1),
                ScaleY = r.Number(b, "scaleY", path, 1),
                Length = r.Number(b, "length", path, 0),
            });
        }

        var slots = new List<SlotData>();
        var slotList = r.Array(root, "slots", "");
        for (var i = 0; i < slotList.Count; i++)
        {
            var path = $"slots[{i}]";
            var s = r.Element(slotList, i, "slots");
            var slotName = r.Text(s, "name", path);
            if (slots.Any(x => x.Name == slotName)) throw r.Fail(path + ".name", $"repeats slot '{slotName}'");
            var boneName = r.Text(s, "bone", path);
            var bone = bones.Find(x => x.Name == boneName) ?? throw r.Fail(path + ".bone", $"names unknown bone '{boneName}'");
            // The attachment name is stored unchecked for now, since no skin has been read yet;
            // the loop after the skins verifies it.
            slots.Add(new SlotData(i, slotName, bone) { Color = r.Colour(s, "color", path, Color.white), AttachmentName = r.OptionalText(s, "attachment", path) });
        }
        // Resolves a slot name for the skins below; path is the field that held the name, so the
        // error points at the reference and not at the slot list.
        SlotData Slot(string slotName, string path) => slots.Find(x => x.Name == slotName) ?? throw r.Fail(path, $"names unknown slot '{slotName}'");

        var skins = new List<Skin>();
        var skinList = r.Array(root, "skins", "");
        for (var i = 0; i < skinList.Count; i++)
        {
            var path = $"skins[{i}]";
            var s = r.Element(skinList, i, "skins");
            var skin = new Skin(r.Text(s, "name", path));
            if (skins.Any(x => x.Name == skin.Name)) throw r.Fail(path + ".name", $"repeats skin '{skin.Name}'");
            var list = r.Array(s, "attachments", path);
            for (var j = 0; j < list.Count; j++)
            {
                var apath = $"{path}.attachments[{j}]";
                var a = r.Element(list, j, path + ".attachments");
                var slot = Slot(r.Text(a, "slot", apath), apath + ".slot");
                // Filed under the slot's index, so the same attachment name can be used under
                // different slots without the two being confused.
                skin.SetAttachment(slot.Index, ReadAttachment(r, a, apath, materials));
            }
            skins.Add(skin);
        }
        // One skin having the attachment is enough. If only skin "red" has "cape" for a slot, that
        // slot may still name "cape" in its setup or in an animation key, whichever skin is worn
        // later. ReadAnimation receives this function for its own check.
        bool HasAttachment(int slotIndex, string attachmentName) => skins.Any(s => s.GetAttachment(slotIndex, attachmentName) != null);
        // Runs after all skins are in, because any of them may supply the attachment. A slot with
        // no setup attachment is skipped.
        for (var i = 0; i < slots.Count; i++)
            if (slots[i].AttachmentName is { } setup && !HasAttachment(i, setup)) throw r.Fail($"slots[{i}].attachment", $"names '{setup}', which no skin has for slot '{slots[i].Name}'");

        var events = new List<EventData>();
        var eventList = r.Array(root, "events", "");
        for (var i = 0; i < eventList.Count; i++)
        {
            var path = $"events[{i}]";
            var e = r.Element(eventList, i, "events");
            var eventName = r.Text(e, "name", path);
            if (events.Any(x => x.Name == eventName)) throw r.Fail(path + ".name", $"repeats event '{eventName}'");
            // These values are the defaults that ReadAnimation gives to event keys that don't set
            // their own.
            events.Add(new EventData(eventName) { Int = r.Integer(e, "int", path, 0), Float = r.Number(e, "float", path, 0), String = r.OptionalText(e, "string", path) ?? "" });
        }

        var animations = new List<Animation>();
        var animationList = r.Array(root, "animations", "");
        for (var i = 0; i < animationList.Count; i++)
        {
            var path = $"animations[{i}]";
            var a = r.Element(animationList, i, "animations");
            var animationName = r.Text(a, "name", path);
            if (animations.Any(x => x.Name == animationName)) throw r.Fail(path + ".name", $"repeats animation '{animationName}'");
            animations.Add(ReadAnimation(r, a, path, animationName, bones, slots, events, HasAttachment));
        }

        // The constructor checks indices, parent order and duplicate names again; the checks above
        // have already settled those, so a bad file fails earlier with a field path.
        return new SkeletonData(name, bones, slots, skins, events, animations, materials, guid);
    }

    /// <summary>
    /// Reads the fields shared by all attachment types first, then lets "type" choose the class and
    /// the remaining fields. The material stays a name, checked here against the rig's list but not
    /// resolved to an object, which leaves a component free to substitute another material when
    /// drawing.
    /// </summary>
    private static Attachment ReadAttachment(ContentJson r, JsonObject a, string path, List<SkeletonMaterial> materials)
    {
        var name = r.Text(a, "name", path);
        var color = r.Colour(a, "color", path, Color.white);
        var material = r.OptionalText(a, "material", path);
        if (material != null && materials.All(m => m.Name != material)) throw r.Fail(path + ".material", $"names unknown material '{material}'");
        var type = r.Text(a, "type", path);
        var center = r.Vector2(a, "center", path, Vector2.Zero);
        // An ArgumentException raised while building an attachment is turned into a failure naming
        // its path. Failures from r.Fail are InvalidDataException, which isn't an
        // ArgumentException, so they pass the catch with their more precise path intact.
        try
        {
            switch (type)
            {
                case "polygon":
                    var points = r.Array(a, "points", path, required: true);
                    var outline = new Vector2[points.Count];
                    for (var i = 0; i < outline.Length; i++)
                    {
                        var p = r.Numbers(points[i]!, $"{path}.points[{i}]");
                        outline[i] = p.Length == 2 ? new Vector2(p[0], p[1]) : throw r.Fail($"{path}.points[{i}]", "must be [x, y]");
                    }
                    if (outline.Length < 3) throw r.Fail(path + ".points", "needs at least three points");
                    return new PolygonAttachment(name, outline) { Color = color, Material = material };
                case "circle":
                    return new CircleAttachment(name, center, r.Number(a, "radius", path, 0)) { Color = color, Material = material };
                case "roundedRect":
                    return new RoundedRectAttachment(name, center, r.Number(a, "width", path, 0), r.Number(a, "height", path, 0),
                        r.Number(a, "radius", path, 0), r.Number(a, "rotation", path, 0))
                    { Color = color, Material = material };
                case "region":
                    var source = r.Numbers(a["source"] ?? throw r.Fail(path + ".source", "is missing"), path + ".source");
                    // Checked before the four values are indexed below.
                    if (source.Length != 4) throw r.Fail(path + ".source", "must be [x, y, width, height]");
                    // Width and height fall back separately to the source rectangle's size: source
                    // [0, 0, 64, 32] alone draws 64 by 32, and adding only width 128 gives 128 by
                    // 32.
                    return new RegionAttachment(name, r.Text(a, "texture", path), new Rect(source[0], source[1], source[2], source[3]), center,
                        r.Number(a, "width", path, source[2]), r.Number(a, "height", path, source[3]), r.Number(a, "rotation", path, 0))
                    { Color = color, Material = material };
                default:
                    throw r.Fail(path + ".type", $"has unknown value '{type}' (polygon, circle, roundedRect or region)");
            }
        }
        catch (ArgumentException e)
        {
            throw r.Fail(path, e.Message);
        }
    }

    /// <summary>
    /// Builds one timeline for each keyed channel that has keys, translating bone and slot names
    /// into indices, then settles the duration. A channel without keys adds nothing.
    /// </summary>
    private static Animation ReadAnimation(ContentJson r, JsonObject a, string path, string name, List<BoneData> bones, List<SlotData> slots,
        List<EventData> events, Func<int, string, bool> hasAttachment)
    {
        var timelines = new List<Timeline>();
        // Raised by the Keys function below to the latest key time of any channel, so it is final
        // only once every channel has been read; the duration check at the end relies on that.
        var lastKey = 0f;

        (float[] Times, KeyCurve[] Curves, JsonObject[] Keys) Keys(JsonObject owner, string field, string ownerPath)
        {
            // Reads what every kind of key shares, its time and curve, into arrays with matching
            // indices. The key objects are returned as well, so that callers can read their
            // channel's own values at the same index.
            var list = r.Array(owner, field, ownerPath);
            var times = new float[list.Count];
            var curves = new KeyCurve[list.Count];
            var keys = new JsonObject[list.Count];
            for (var i = 0; i < list.Count; i++)
            {
                var kpath = $"{ownerPath}.{field}[{i}]";
                var k = r.Element(list, i, $"{ownerPath}.{field}");
                keys[i] = k;
                times[i] = r.Number(k, "time", kpath, 0);
                // Equal times are allowed: 0, 0.5, 0.5 passes, while 0.5, 0.2 fails. The first key
                // may come later than 0.
                if (times[i] < 0 || (i > 0 && times[i] < times[i - 1])) throw r.Fail(kpath + ".time", "must not be negative nor before the previous key");
                lastKey = Math.Max(lastKey, times[i]);
                curves[i] = Curve(r, k, kpath);
            }
            return (times, curves, keys);
        }

        var boneList = r.Array(a, "bones", path);
        for (var i = 0; i < boneList.Count; i++)
        {
            var bpath = $"{path}.bones[{i}]";
            var b = r.Element(boneList, i, path + ".bones");
            var boneName = r.Text(b, "bone", bpath);
            var bone = bones.Find(x => x.Name == boneName) ?? throw r.Fail(bpath + ".bone", $"names unknown bone '{boneName}'");
            var (times, curves, keys) = Keys(b, "rotate", bpath);
            if (times.Length > 0) timelines.Add(new RotateTimeline(bone.Index, times, [.. keys.Select((k, j) => r.Number(k, "angle", $"{bpath}.rotate[{j}]", 0))], curves));
            (times, curves, keys) = Keys(b, "translate", bpath);
            if (times.Length > 0)
                timelines.Add(new TranslateTimeline(bone.Index, times, [.. keys.Select((k, j) => r.Number(k, "x", $"{bpath}.translate[{j}]", 0))],
                    [.. keys.Select((k, j) => r.Number(k, "y", $"{bpath}.translate[{j}]", 0))], curves));
            (times, curves, keys) = Keys(b, "scale", bpath);
            // A missing x or y means 1 here, unlike the 0 used for translation, so a key that sets
            // only one axis doesn't collapse the other.
            if (times.Length > 0)
                timelines.Add(new ScaleTimeline(bone.Index, times, [.. keys.Select((k, j) => r.Number(k, "x", $"{bpath}.scale[{j}]", 1))],
                    [.. keys.Select((k, j) => r.Number(k, "y", $"{bpath}.scale[{j}]", 1))], curves));
        }

        var slotList = r.Array(a, "slots", path);
        for (var i = 0; i < slotList.Count; i++)
        {
            var spath = $"{path}.slots[{i}]";
            var s = r.Element(slotList, i, path + ".slots");
            var slotName = r.Text(s, "slot", spath);
            var slot = slots.Find(x => x.Name == slotName) ?? throw r.Fail(spath + ".slot", $"names unknown slot '{slotName}'");
            // The curves are dropped because attachment names can't be blended between keys; draw
            // order and events drop theirs likewise.
            var (times, _, keys) = Keys(s, "attachment", spath);
            if (times.Length > 0)
            {
                var names = new string?[keys.Length];
                for (var j = 0; j < keys.Length; j++)
                {
                    // A key without a name is valid and puts null in the timeline, so only actual
                    // names are checked against the skins.
                    names[j] = r.OptionalText(keys[j], "name", $"{spath}.attachment[{j}]");
                    if (names[j] is { } n && !hasAttachment(slot.Index, n)) throw r.Fail($"{spath}.attachment[{j}].name", $"names '{n}', which no skin has for slot '{slotName}'");
                }
                timelines.Add(new AttachmentTimeline(slot.Index, times, names));
            }
            (times, var curves, keys) = Keys(s, "color", spath);
            if (times.Length > 0) timelines.Add(new ColorTimeline(slot.Index, times, [.. keys.Select((k, j) => r.Colour(k, "color", $"{spath}.color[{j}]", Color.white))], curves));
        }

        var (orderTimes, _, orderKeys) = Keys(a, "drawOrder", path);
        if (orderTimes.Length > 0)
        {
            var orders = new int[]?[orderKeys.Length];
            for (var j = 0; j < orderKeys.Length; j++)
            {
                var opath = $"{path}.drawOrder[{j}]";
                // A key without an order keeps a null entry in orders, which stays distinct from a
                // listed order and skips the completeness check.
                if (orderKeys[j]["order"] is null) continue;
                var list = r.Array(orderKeys[j], "order", opath);
                var order = new int[list.Count];
                // Position k in the list is the draw position and the value is the slot's setup
                // index. With slots a, b, c, the order ["c", "a", "b"] becomes [2, 0, 1].
                for (var k = 0; k < order.Length; k++)
                {
                    var slotName = list[k] is JsonValue v && v.TryGetValue<string>(out var t) ? t : throw r.Fail($"{opath}.order[{k}]", "must be a slot name");
                    order[k] = (slots.Find(x => x.Name == slotName) ?? throw r.Fail($"{opath}.order[{k}]", $"names unknown slot '{slotName}'")).Index;
                }
                // Every entry is already a valid slot index, so the right count without repeats
                // proves a full permutation. For three slots, ["a", "a", "b"] has the right length
                // but only two distinct entries and fails.
                if (order.Length != slots.Count || order.Distinct().Count() != order.Length) throw r.Fail(opath + ".order", "must list every slot once");
                orders[j] = order;
            }
            timelines.Add(new DrawOrderTimeline(orderTimes, orders));
        }

        var (eventTimes, _, eventKeys) = Keys(a, "events", path);
        if (eventTimes.Length > 0)
        {
            var keys = new List<Event>();
            for (var j = 0; j < eventKeys.Length; j++)
            {
                var epath = $"{path}.events[{j}]";
                var eventName = r.Text(eventKeys[j], "name", epath);
                var data = events.Find(x => x.Name == eventName) ?? throw r.Fail(epath + ".name", $"names unknown event '{eventName}'");
                // Each value the key leaves out comes from the event's definition, independently
                // of the others.
                keys.Add(new Event(data, eventTimes[j])
                {
                    Int = r.Integer(eventKeys[j], "int", epath, data.Int),
                    Float = r.Number(eventKeys[j], "float", epath, data.Float),
                    String = r.OptionalText(eventKeys[j], "string", epath) ?? data.String,
                });
            }
            timelines.Add(new EventTimeline(keys));
        }

        // Without a stated duration the animation ends at its last key, or at 0 if it has no keys.
        // With a last key at 1.2, a duration of 2 is accepted and leaves 0.8 after that key, while
        // 1 is refused. Since lastKey starts at 0, a negative duration is refused too.
        var duration = r.Number(a, "duration", path, lastKey);
        if (duration < lastKey) throw r.Fail(path + ".duration", $"is shorter than its last key ({lastKey})");
        return new Animation(name, duration, timelines);
    }

    /// <summary>
    /// Accepts no curve at all, a known word, or four numbers for a Bezier. The string case is
    /// tried first, so whatever isn't a string is read as a list of numbers.
    /// </summary>
    private static KeyCurve Curve(ContentJson r, JsonObject key, string path)
    {
        var node = key["curve"];
        if (node is null) return KeyCurve.Linear;
        if (node is JsonValue v && v.TryGetValue<string>(out var s))
        {
            return s switch
            {
                "linear" => KeyCurve.Linear,
                "stepped" => KeyCurve.Stepped,
                _ => throw r.Fail(path + ".curve", $"has unknown value '{s}' (linear, stepped or [x1, y1, x2, y2])"),
            };
        }
        var c = r.Numbers(node, path + ".curve");
        return c.Length == 4 ? KeyCurve.Bezier(c[0], c[1], c[2], c[3]) : throw r.Fail(path + ".curve", "must be [x1, y1, x2, y2]");
    }
}
