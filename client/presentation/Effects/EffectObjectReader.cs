/*
 * Makes a tree of inactive template objects out of JSON. Build calls BuildObject, which recurses
 * through the children and lets AddComponent create each component by its name in Kinds and fill
 * its fields by reflection. Plain values go through Convert at once, while fields that refer to
 * objects or components wait in a pending list until the whole tree exists, and ResolveReferences
 * then finds them by name. Each step passes the source file and a growing path such as
 * "prefab.children[0].scale" along, so that Fail can name the exact place. EffectLibrary catches
 * the InvalidDataException that Fail creates.
 */
using Vallorin.Framework.Utilities;
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Vallorin.Engine;
using Vallorin.Framework.UI;
using Vallorin.Engine.Audio;

namespace Vallorin.Presentation;

/// <summary>
/// Builds an effect object from its content description: a name, a place, components with their fields, and
/// children. Only the component kinds registered here can be named, and only their public fields set. A field that
/// holds components or objects takes names of objects within the same effect ("*" for every one of that kind).
/// A fault is reported with the file and the path of the value.
/// </summary>
public static class EffectObjectReader
{
    /// <summary>
    /// Keyed by the bare type name, case-sensitive and without namespace, so Indicators.BurnView is
    /// named "BurnView" in content.
    /// </summary>
    private static readonly Dictionary<string, Type> Kinds = new(StringComparer.Ordinal);

    /// <summary>
    /// Runs before the first use of the class, so the built-in kinds are in place before an outside
    /// call to Register adds to them.
    /// </summary>
    static EffectObjectReader()
    {
        foreach (var t in new[]
        {
            typeof(ParticleSystem), typeof(TrailRenderer), typeof(LineRenderer), typeof(SpriteRenderer), typeof(WorldText),
            typeof(Tick), typeof(BloodSprayScaler), typeof(BloodColorPalette), typeof(SetColorOfParticleSystems),
            typeof(SetupParticleEffectsForPlayerRelativeTeam), typeof(NoiseTrauma), typeof(RotationalSpringTrauma),
            typeof(SimpleSpin), typeof(SimpleSpinRandomized), typeof(WarningArea), typeof(SpriteRendererGlow), typeof(FollowTransform),
            typeof(Billboard), typeof(SelfDestroy), typeof(SelfDestruct), typeof(HomingParticles),
            typeof(AudioEventEmitter), typeof(Indicators.BurnView), typeof(Indicators.SlowView),
            typeof(Indicators.MaintainTransformWorldOrientation), typeof(Indicators.LineRendererToTargetPointView),
            typeof(Indicators.ScaleToRadiusBox), typeof(Indicators.ScaleToRadiusCircle), typeof(Indicators.RemoveAfterTimeView),
            typeof(Indicators.RemoveIfOnArmyPreview), typeof(Indicators.SetMeshSortingLayer), typeof(Indicators.OrthographicPositionCorrection),
            typeof(Indicators.SlideDustView),
        })
        {
            Register(t);
        }
    }

    /// <summary>Lets content name a component kind by its type name.</summary>
    public static void Register(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a component", nameof(type));
        // A second type of the same name replaces the first, so short names have to be unique
        // among the registered kinds.
        Kinds[type.Name] = type;
    }

    /// <summary>An inactive object built from <paramref name="description"/>, under <paramref name="parent"/> when given.</summary>
    public static GameObject Build(JsonElement description, string source, string path, Transform? parent = null)
    {
        // A reference may name an object that comes later in the file, so it cannot be resolved
        // while the tree is still being built.
        var pending = new List<(Component Component, FieldInfo Field, JsonElement Value, string Path)>();
        var root = BuildObject(description, source, path, parent, pending, isRoot: true);
        // The search starts at the root and not at the component's own object, so a component can
        // refer to any object of the same effect.
        foreach (var (component, field, value, at) in pending) field.SetValue(component, ResolveReferences(root, value, field.FieldType, source, at));
        return root;
    }

    private static GameObject BuildObject(JsonElement o, string source, string path, Transform? parent, List<(Component, FieldInfo, JsonElement, string)> pending, bool isRoot)
    {
        if (o.ValueKind != JsonValueKind.Object) throw Fail(source, path, "must be an object");
        // Read ahead of the loop because the object is created with its name before its other
        // fields are applied.
        var name = o.TryGetProperty("name", out var n) ? Text(n, source, path + ".name") : "Effect";
        var go = new GameObject(name);
        // The root is made inactive, so nothing of the effect runs until a copy of it is shown; children stay active.
        if (isRoot) go.SetActive(false);
        // Parenting comes before the components are added, so a child already lies under the
        // inactive root when its components arrive. The false argument keeps the local place
        // instead of the world one.
        if (parent != null) go.transform.SetParent(parent, false);
        foreach (var member in o.EnumerateObject())
        {
            var at = $"{path}.{member.Name}";
            switch (member.Name)
            {
                case "name":
                    break;
                case "position":
                    go.transform.localPosition = (Vector3)Convert(member.Value, typeof(Vector3), source, at)!;
                    break;
                case "rotation":
                    go.transform.localEulerAngles = (Vector3)Convert(member.Value, typeof(Vector3), source, at)!;
                    break;
                case "scale":
                    // A single number scales all three axes alike: 2 becomes (2, 2, 2).
                    go.transform.localScale = member.Value.ValueKind == JsonValueKind.Number
                        ? new Vector3((float)member.Value.GetDouble())
                        : (Vector3)Convert(member.Value, typeof(Vector3), source, at)!;
                    break;
                case "active":
                    // Children keep their own flag; the root is always made inactive.
                    if (!isRoot) go.SetActive(Flag(member.Value, source, at));
                    break;
                case "components":
                    if (member.Value.ValueKind != JsonValueKind.Array) throw Fail(source, at, "must be a list");
                    var i = 0;
                    // The counter goes into the path, so a fault in the third component reads like
                    // "prefab.components[2].startSize".
                    foreach (var c in member.Value.EnumerateArray()) AddComponent(go, c, source, $"{at}[{i++}]", pending);
                    break;
                case "children":
                    if (member.Value.ValueKind != JsonValueKind.Array) throw Fail(source, at, "must be a list");
                    var k = 0;
                    // Children share the pending list of the root, so their references are also
                    // resolved only once the tree is complete.
                    foreach (var c in member.Value.EnumerateArray()) BuildObject(c, source, $"{at}[{k++}]", go.transform, pending, isRoot: false);
                    break;
                default:
                    throw Fail(source, at, "is not a field of an effect object (name, position, rotation, scale, active, components, children)");
            }
        }
        return go;
    }

    private static void AddComponent(GameObject go, JsonElement c, string source, string path, List<(Component, FieldInfo, JsonElement, string)> pending)
    {
        // The kind has to be known before any field can be looked up, so "$type" is fetched by
        // name and may stand anywhere in the object.
        if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("$type", out var kindValue)) throw Fail(source, path, "must be an object with a \"$type\"");
        var kind = Text(kindValue, source, path + ".$type");
        if (!Kinds.TryGetValue(kind, out var type)) throw Fail(source, path + ".$type", $"names no effect component kind: '{Quote(kind)}'");
        // The component is made first and then changed field by field, so fields the content
        // leaves out keep the defaults of the type.
        var component = go.AddComponent(type);
        foreach (var member in c.EnumerateObject())
        {
            if (member.Name == "$type") continue;
            var at = $"{path}.{member.Name}";
            // Line points are handed over by a method call and not through a field, so these two
            // names are caught before the field lookup. The "or" belongs to the pattern: for other
            // components both names go on to the lookup.
            if (component is LineRenderer line && member.Name is "positions" or "ring")
            {
                line.SetPositions(member.Name == "ring" ? Ring(member.Value, source, at) : (Vector3[])Convert(member.Value, typeof(Vector3[]), source, at)!);
                continue;
            }
            // GetField is case-sensitive and also finds inherited public fields. Properties are
            // not found, so they cannot be set from content.
            var field = type.GetField(member.Name, BindingFlags.Public | BindingFlags.Instance);
            // Readonly fields and those marked NonSerialized count as runtime state and are
            // refused like unknown names.
            if (field is null || field.IsInitOnly || field.IsDefined(typeof(NonSerializedAttribute))) throw Fail(source, at, $"is not a field of {kind}");
            if (IsReference(field.FieldType)) pending.Add((component, field, member.Value, at));
            else field.SetValue(component, Convert(member.Value, field.FieldType, source, at));
        }
    }

    /// <summary>[segments, radius x, radius y]: a closed ellipse of that many segments in the local x–y plane.</summary>
    private static Vector3[] Ring(JsonElement value, string source, string path)
    {
        // All three numbers are read as floats, so the segment count is range-checked as a float
        // and cut to a whole number afterwards: 4.7 gives 4 segments.
        var numbers = (float[])Convert(value, typeof(float[]), source, path)!;
        if (numbers.Length != 3 || numbers[0] < 3 || numbers[0] > 256) throw Fail(source, path, "must be [segments (3 to 256), radius x, radius y]");
        var n = (int)numbers[0];
        // One point more than there are segments, because the last point repeats the first to
        // close the line.
        var points = new Vector3[n + 1];
        for (var i = 0; i <= n; i++)
        {
            // For [4, 2, 1] the angles are quarter turns and the points, up to rounding, are (2,
            // 0), (0, 1), (-2, 0), (0, -1) and (2, 0) again.
            var a = i * MathF.Tau / n;
            points[i] = new Vector3(MathF.Cos(a) * numbers[1], MathF.Sin(a) * numbers[2], 0);
        }
        return points;
    }

    private static bool IsReference(Type t)
    {
        // Looks through an array or List to its element type, so a List of ParticleSystem is a
        // reference just as a single ParticleSystem is. Every other field type goes to Convert.
        var item = t.IsArray ? t.GetElementType()! : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : t;
        return typeof(Component).IsAssignableFrom(item) || item == typeof(GameObject);
    }

    private static object? ResolveReferences(GameObject root, JsonElement value, Type type, string source, string path)
    {
        if (type.IsArray || type.IsGenericType)
        {
            var item = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            var found = new List<object>();
            // The star may find nothing and then gives an empty list, whereas each name in a
            // written list must be found.
            if (value.ValueKind == JsonValueKind.String && value.GetString() == "*") found.AddRange(All(root, item));
            else
            {
                if (value.ValueKind != JsonValueKind.Array) throw Fail(source, path, "must be a list of object names, or \"*\"");
                var i = 0;
                // The arguments are evaluated from left to right, so both paths carry the same
                // index and the counter moves on only in the last one.
                foreach (var name in value.EnumerateArray()) found.Add(One(root, Text(name, source, $"{path}[{i}]"), item, source, $"{path}[{i++}]"));
            }
            if (type.IsArray)
            {
                // The array is created with the exact element type, since an object array could
                // not be assigned to the field.
                var array = Array.CreateInstance(item, found.Count);
                for (var i = 0; i < found.Count; i++) array.SetValue(found[i], i);
                return array;
            }
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var f in found) list.Add(f);
            return list;
        }
        // Null clears a single reference. Inside a list it fails, because Text accepts only
        // strings there.
        if (value.ValueKind == JsonValueKind.Null) return null;
        return One(root, Text(value, source, path), type, source, path);
    }

    /// <summary>
    /// The true argument takes in inactive objects, which the search needs because the root itself
    /// is inactive. IsInstanceOfType also accepts derived types.
    /// </summary>
    private static IEnumerable<object> All(GameObject root, Type item) =>
        item == typeof(GameObject) ? Objects(root) : root.GetComponentsInChildren<Component>(true).Where(item.IsInstanceOfType);

    /// <summary>
    /// Walks depth first, parent before children, starting with the root itself. One takes the
    /// first match in this order, so of two objects with the same name only the earlier can be
    /// reached by name.
    /// </summary>
    private static IEnumerable<GameObject> Objects(GameObject go)
    {
        yield return go;
        for (var i = 0; i < go.transform.childCount; i++)
            foreach (var child in Objects(go.transform.GetChild(i).gameObject)) yield return child;
    }

    private static object One(GameObject root, string name, Type item, string source, string path)
    {
        var go = Objects(root).FirstOrDefault(o => o.name == name) ?? throw Fail(source, path, $"names no object of this effect: '{Quote(name)}'");
        if (item == typeof(GameObject)) return go;
        if (item == typeof(Transform)) return go.transform;
        // The first component on the object that is of the field's type or derived from it is
        // taken, so further ones of that type cannot be picked by name.
        return go.GetComponents<Component>().FirstOrDefault(item.IsInstanceOfType) ?? throw Fail(source, path, $"object '{Quote(name)}' has no {item.Name}");
    }

    /// <summary>Reads one value of a field type: numbers, flags, text, enumerations by name, colours, vectors, ranges, bursts, curves and lists of these.</summary>
    public static object? Convert(JsonElement v, Type type, string source, string path)
    {
        // JsonElement getters throw InvalidOperationException for the wrong kind of value and
        // FormatException for a number that does not fit, such as 1.5 read as an int. Those become
        // a plain message here, while an InvalidDataException from Fail passes through untouched
        // with its more exact path.
        try
        {
            return ConvertValue(v, type, source, path);
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or OverflowException)
        {
            throw Fail(source, path, $"must be {Describe(type)}");
        }
    }

    private static object? ConvertValue(JsonElement v, Type type, string source, string path)
    {
        // A nullable field takes JSON null as no value; anything else is read as the underlying
        // type.
        if (Nullable.GetUnderlyingType(type) is { } inner) return v.ValueKind == JsonValueKind.Null ? null : ConvertValue(v, inner, source, path);
        // The narrowing to float can overflow: 1e39 is a valid double but turns into infinity,
        // which Finite then refuses.
        if (type == typeof(float)) return Finite((float)v.GetDouble(), source, path);
        if (type == typeof(int)) return v.GetInt32();
        if (type == typeof(bool)) return Flag(v, source, path);
        if (type == typeof(string)) return Text(v, source, path);
        if (type.IsEnum)
        {
            var name = Text(v, source, path);
            // TryParse alone would also take numeric text such as "99" or a combination of names;
            // IsDefined refuses results that match no declared value.
            return Enum.TryParse(type, name, ignoreCase: false, out var e) && Enum.IsDefined(type, e!) ? e : throw Fail(source, path, $"must be one of {string.Join(", ", Enum.GetNames(type))}");
        }
        if (type == typeof(Color)) return ReadColor(v, source, path);
        if (type == typeof(Sprite)) return EffectSprites.Named(Text(v, source, path)) ?? throw Fail(source, path, "must name a shape: soft-disc, disc or ring");
        if (type == typeof(Vector3) || type == typeof(Vector2))
        {
            var n = Numbers(v, source, path);
            if (type == typeof(Vector2)) return n.Length == 2 ? new Vector2(n[0], n[1]) : throw Fail(source, path, "must be [x, y]");
            return n.Length == 3 ? new Vector3(n[0], n[1], n[2]) : throw Fail(source, path, "must be [x, y, z]");
        }
        if (type == typeof(ParticleRange))
        {
            // One number stands for a fixed value, two for a range, so 0.3 and [0.2, 0.45] are
            // both accepted.
            if (v.ValueKind == JsonValueKind.Number) return (ParticleRange)Finite((float)v.GetDouble(), source, path);
            var n = Numbers(v, source, path);
            return n.Length == 2 ? new ParticleRange(n[0], n[1]) : throw Fail(source, path, "must be a number or [min, max]");
        }
        if (type == typeof(Tick.RandomRange))
        {
            // Unlike a ParticleRange, this type has no short form: a single number fails in
            // Numbers.
            var n = Numbers(v, source, path);
            return n.Length == 2 ? new Tick.RandomRange { min = n[0], max = n[1] } : throw Fail(source, path, "must be [min, max]");
        }
        if (type == typeof(ParticleColor))
        {
            // A list of exactly two is read as two colours, as in ["#FF0000", "#FFFF00"]. That
            // cannot clash with a single colour written as a list, which needs three or four
            // numbers.
            if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 2)
                return new ParticleColor(ReadColor(v[0], source, path + "[0]"), ReadColor(v[1], source, path + "[1]"));
            return new ParticleColor(ReadColor(v, source, path));
        }
        if (type == typeof(ParticleBurst))
        {
            var n = Numbers(v, source, path);
            // The count is read as a float and cut to a whole number, so 12.9 gives 12 particles.
            return n.Length == 2 && n[1] >= 0 && n[1] <= 10000 ? new ParticleBurst(n[0], (int)n[1]) : throw Fail(source, path, "must be [time, count up to 10000]");
        }
        if (type == typeof(AnimationCurve))
        {
            // At least one key is required here, although LinearCurve itself would accept none.
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() < 1) throw Fail(source, path, "must be a list of [time, value] keys");
            var keys = new List<(float T, float V)>();
            var i = 0;
            foreach (var k in v.EnumerateArray())
            {
                var n = Numbers(k, source, $"{path}[{i++}]");
                // The counter has already moved past this key, hence the minus one.
                if (n.Length != 2) throw Fail(source, $"{path}[{i - 1}]", "must be [time, value]");
                keys.Add((n[0], n[1]));
            }
            return LinearCurve(keys);
        }
        // Each element goes through ConvertValue again with its own index in the path, so lists
        // work for every value type handled above.
        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
        {
            var item = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            if (v.ValueKind != JsonValueKind.Array) throw Fail(source, path, "must be a list");
            var values = new List<object?>();
            var i = 0;
            foreach (var e in v.EnumerateArray()) values.Add(ConvertValue(e, item, source, $"{path}[{i++}]"));
            if (type.IsArray)
            {
                var array = Array.CreateInstance(item, values.Count);
                for (var k = 0; k < values.Count; k++) array.SetValue(values[k], k);
                return array;
            }
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var x in values) list.Add(x);
            return list;
        }
        // Reached by field types without a rule above; a new kind of field needs its own branch in
        // this method before content can set it.
        throw Fail(source, path, $"has a kind of value content cannot set ({type.Name})");
    }

    /// <summary>A curve through the keys with straight segments between them.</summary>
    public static AnimationCurve LinearCurve(IReadOnlyList<(float T, float V)> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        // The sort is stable, so keys at the same time keep the order in which they were given.
        var sorted = keys.OrderBy(k => k.T).ToArray();
        var frames = new Keyframe[sorted.Length];
        for (var i = 0; i < sorted.Length; i++)
        {
            // Each key takes the slope of the segment before it as its incoming tangent and that
            // of the segment after it as its outgoing one, which makes the segments straight. For
            // (0, 0), (1, 2), (3, 0) the middle key gets 2 and -1. The outer sides of the first
            // and last key get 0.
            var inSlope = i > 0 ? Slope(sorted[i - 1], sorted[i]) : 0;
            var outSlope = i + 1 < sorted.Length ? Slope(sorted[i], sorted[i + 1]) : 0;
            frames[i] = new Keyframe(sorted[i].T, sorted[i].V, inSlope, outSlope);
        }
        return new AnimationCurve(frames);

        // Two keys at the same time would divide by zero, so their slope is taken as 0.
        static float Slope((float T, float V) a, (float T, float V) b) => b.T > a.T ? (b.V - a.V) / (b.T - a.T) : 0;
    }

    private static string Describe(Type type) => type == typeof(float) ? "a number" : type == typeof(int) ? "a whole number" : $"a {type.Name}";

    private static float Finite(float f, string source, string path) => float.IsFinite(f) ? f : throw Fail(source, path, "must be a finite number");

    private static float[] Numbers(JsonElement v, string source, string path)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Fail(source, path, "must be a list of numbers");
        var result = new float[v.GetArrayLength()];
        var i = 0;
        foreach (var e in v.EnumerateArray())
        {
            // Checked before GetDouble, whose own exception would reach Convert without the index
            // of the bad element.
            if (e.ValueKind != JsonValueKind.Number) throw Fail(source, $"{path}[{i}]", "must be a number");
            result[i] = Finite((float)e.GetDouble(), source, $"{path}[{i}]");
            i++;
        }
        return result;
    }

    private static Color ReadColor(JsonElement v, string source, string path)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            try
            {
                // A FormatException is replaced by a message that names the accepted colour forms;
                // left alone, Convert would only name the type.
                return Color.FromHex(v.GetString()!);
            }
            catch (FormatException)
            {
                throw Fail(source, path, "must be a colour #RRGGBB or #RRGGBBAA");
            }
        }
        var n = Numbers(v, source, path);
        // Alpha is 1 when left out, so [1, 0.5, 0] is an opaque colour. The numbers must be finite
        // but are not held to the range 0 to 1.
        return n.Length is 3 or 4 ? new Color(n[0], n[1], n[2], n.Length == 4 ? n[3] : 1) : throw Fail(source, path, "must be a colour #RRGGBB, #RRGGBBAA or [r, g, b, a]");
    }

    /// <summary>
    /// Only the JSON literals count: 1 and "true" are both refused.
    /// </summary>
    private static bool Flag(JsonElement v, string source, string path) =>
        v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw Fail(source, path, "must be true or false");

    /// <summary>
    /// Null and numbers are refused too, so callers can rely on getting a string.
    /// </summary>
    private static string Text(JsonElement v, string source, string path) =>
        v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Fail(source, path, "must be text");

    /// <summary>
    /// Keeps a report line short when content holds a very long name: 200 characters become the
    /// first 80 and "… (200 characters)".
    /// </summary>
    private static string Quote(string s) => s.Length <= 80 ? s : s[..80] + $"… ({s.Length} characters)";

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Fail(...)" inside
    /// conditional expressions and the compiler knows that the path ends there.
    /// </summary>
    internal static InvalidDataException Fail(string source, string path, string why) => new($"{source}: {path} {why}");

    internal static string Invariant(float f) => f.ToString(CultureInfo.InvariantCulture);
}
