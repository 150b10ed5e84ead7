/*
 * Clones in two passes. CreateShell first builds the whole tree of objects with newly made
 * components and records each source and its copy in a map. CopyFields then fills the components;
 * by then the map is complete, so a field can refer to an object that comes later in the tree.
 * CopyValue, CopyInto and Remap look references up in that map. The root stays inactive until its
 * fields and parent are set, and switching it on last lets Lifecycle run the callbacks on a
 * finished tree.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Vallorin.Engine;

/// <summary>
/// Deep copy of an object, its subtree and its components by reflection over their fields. References to objects and
/// components inside the copied subtree point to the copies; references outside are kept; lists and arrays are copied
/// element by element; delegates bound to a copied component are re-bound to its copy.
/// </summary>
internal static class ObjectCopier
{
    /// <summary>
    /// Given a component, this clones its whole object and returns the matching component of the
    /// clone. Without a parent, worldPositionStays has no effect and the clone stays a scene root
    /// with the source's local placement.
    /// </summary>
    public static T Copy<T>(T original, Transform? parent, bool worldPositionStays) where T : EngineObject
    {
        var sourceObject = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"cannot copy {original.GetType().Name}", nameof(original)),
        };
        var engine = sourceObject.engine;
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);

        // The copy is built inactive, so no callback sees a half-made object; it is then shown if the template was.
        var holderScene = parent?.gameObject._scene ?? engine.Scenes.CreationScene;
        var root = CreateShell(sourceObject, null, holderScene, map);
        root.name = sourceObject.name + "(Clone)";
        foreach (var (from, to) in map)
            if (from is Component fc && to is Component tc) CopyFields(fc, tc, map);

        var rootTransform = root.transform;
        if (parent != null)
        {
            var worldPos = sourceObject.transform.position;
            var worldRot = sourceObject.transform.rotation;
            rootTransform.SetParent(parent, false);
            if (worldPositionStays)
            {
                // Only world position and rotation are put back; nothing compensates for the new
                // parent's scale.
                rootTransform.position = worldPos;
                rootTransform.rotation = worldRot;
            }
        }
        // Changing the flag makes Lifecycle walk the clone and call Awake and OnEnable, provided
        // the parents and the scene are active. The clone of an inactive template stays inactive,
        // and its callbacks wait until it is switched on.
        if (sourceObject.activeSelf) root.SetActive(true);

        return (T)map[original];
    }

    /// <summary>
    /// A null parent marks the root of the clone; the recursion passes the copied transform for
    /// every object below it.
    /// </summary>
    private static GameObject CreateShell(GameObject source, Transform? parent, Scene scene, Dictionary<EngineObject, EngineObject> map)
    {
        var copy = new GameObject(source.name, source.engine, scene, rect: source.transform is UI.RectTransform)
        {
            tag = source.tag,
            layer = source.layer,
            isStatic = source.isStatic,
        };
        // This comes before any component is attached, so everything later linked below the root
        // is inactive in the hierarchy as well.
        if (parent is null) copy.SetActive(false);
        map[source] = copy;
        map[source.transform] = copy.transform;
        CopyTransform(source.transform, copy.transform);
        if (parent != null)
        {
            // The constructor listed this object as a scene root, so it has to leave that list
            // when it is linked by hand. The link must exist before the components are attached,
            // because OnComponentAttached counts renderers and cameras up through _parent.
            copy.transform._parent = parent;
            copy.transform.InvalidateWorld();
            scene.RemoveRoot(copy);
            parent._children.Add(copy.transform);
            if (!source.activeSelf) copy.SetActive(false);
        }
        foreach (var c in source._components)
        {
            // The constructor has already made the transform, so only the other components are
            // created here.
            if (c is Transform || c._destroyed) continue;
            var made = (Component)Activator.CreateInstance(c.GetType())!;
            made.gameObject = copy;
            copy._components.Add(made);
            // Lifecycle is not told about the new component; the walk at activation wakes it.
            copy.OnComponentAttached(made);
            map[c] = made;
            // CopyFields stops below Behaviour, so the enabled state has to be carried over here.
            if (c is Behaviour b && !b.enabled) ((Behaviour)made).SetEnabledSilently(false);
        }
        foreach (var child in source.transform._children) CreateShell(child.gameObject, copy.transform, scene, map);
        return copy;
    }

    private static void CopyTransform(Transform from, Transform to)
    {
        to._localPosition = from._localPosition;
        to._localRotation = from._localRotation;
        to._localScale = from._localScale;
        if (from is UI.RectTransform rf && to is UI.RectTransform rt) rt.CopyLayoutFrom(rf);
        to.InvalidateWorld();
    }

    /// <summary>A type's own instance field that copies carry (not marked not serialized), in declaration order.</summary>
    private readonly record struct CopiedField(FieldInfo Field, bool ReadOnly, bool CopyableReadonly);

    // Found once a type: copies of pooled effects are made during a match, and the reflection allocated its field
    // lists and walked the attributes of every field for every copy.
    private static readonly ConcurrentDictionary<Type, CopiedField[]> FieldsByType = new();

    /// <summary>
    /// DeclaredOnly gives each type just its own fields, private ones included. Reflection on a
    /// derived type does not return the private fields of its bases, so callers climb BaseType
    /// themselves.
    /// </summary>
    private static CopiedField[] FieldsOf(Type type) => FieldsByType.GetOrAdd(type, static t =>
        [.. t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Where(f => !f.IsDefined(typeof(NonSerializedAttribute)))
            .Select(f => new CopiedField(f, f.IsInitOnly, f.IsInitOnly && IsCopyableReadonly(f)))]);

    /// <summary>
    /// Stops at Behaviour or Component, so lifecycle state such as _awoken and _started is not
    /// taken from the template.
    /// </summary>
    private static void CopyFields(Component from, Component to, Dictionary<EngineObject, EngineObject> map)
    {
        for (var type = from.GetType(); type != null && type != typeof(Behaviour) && type != typeof(Component); type = type.BaseType)
        {
            foreach (var (field, readOnly, copyableReadonly) in FieldsOf(type))
            {
                if (readOnly && !copyableReadonly) continue;
                var value = field.GetValue(from);
                // A read-only field keeps the container that the clone's own constructor made, and
                // only its contents are replaced.
                if (readOnly) CopyInto(field.GetValue(to), value, map);
                else field.SetValue(to, CopyValue(value, map));
            }
        }
    }

    private static bool IsCopyableReadonly(FieldInfo f) =>
        typeof(IList).IsAssignableFrom(f.FieldType) || typeof(EngineEvent).IsAssignableFrom(f.FieldType) || f.FieldType == typeof(ActionList) || IsGenericEvent(f.FieldType);

    /// <summary>
    /// Climbs the base types so that a class derived from a closed EngineEvent&lt;&gt; is
    /// recognised too.
    /// </summary>
    private static bool IsGenericEvent(Type t)
    {
        for (var x = t; x != null; x = x.BaseType)
            if (x.IsGenericType && x.GetGenericTypeDefinition() == typeof(EngineEvent<>)) return true;
        return false;
    }

    /// <summary>Fills a read-only container field of the copy from the template's.</summary>
    private static void CopyInto(object? target, object? source, Dictionary<EngineObject, EngineObject> map)
    {
        // Targets are cleared first, as the clone's constructor may already have added entries
        // that would otherwise appear twice. If either side is null, no case matches and the
        // target stays as it was. An array has a fixed size, so a read-only array field keeps what
        // the constructor put there.
        switch (target, source)
        {
            case (ActionList t, ActionList s):
                t.Clear();
                foreach (var a in s.Entries) t.Add((Action)Remap(a, map));
                break;
            case (EngineEvent t, EngineEvent s):
                t.RemoveAllListeners();
                foreach (var a in s._listeners) t.AddListener((Action)Remap(a, map));
                break;
            case (IList t, IList s) when !t.IsFixedSize:
                t.Clear();
                foreach (var item in s) t.Add(CopyValue(item, map));
                break;
            case ({ } t, { } s) when IsGenericEvent(t.GetType()):
                // The type argument is not known here, so the listener list is reached by its
                // name. Renaming _listeners in the generic event would still compile but fail at
                // run time.
                var listeners = (IList)s.GetType().GetField("_listeners", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(s)!;
                var targetList = (IList)t.GetType().GetField("_listeners", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(t)!;
                targetList.Clear();
                foreach (Delegate d in listeners) targetList.Add(Remap(d, map));
                break;
        }
    }

    private static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject o:
                // For example, a list holding a child of the template and a camera elsewhere in
                // the scene becomes a list of the child's copy and that same camera.
                return map.TryGetValue(o, out var mapped) ? mapped : o;
            case string or Vector2 or Vector3 or Quaternion:
                return value;
            case Delegate d:
                return Remap(d, map);
            case Array array:
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (var i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map), i);
                return copy;
            case ActionList or EngineEvent:
                var made = Activator.CreateInstance(value.GetType())!;
                CopyInto(made, value, map);
                return made;
            // Only List<> itself is rebuilt here; other list classes go on to the checks below.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var newList = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) newList.Add(CopyValue(item, map));
                return newList;
        }
        var type = value.GetType();
        // A struct is taken whole, so references inside it are not looked up in the map.
        if (type.IsValueType) return value;
        if (IsGenericEvent(type))
        {
            var made = Activator.CreateInstance(type)!;
            CopyInto(made, value, map);
            return made;
        }
        // Any other class instance is shared between template and clone, unless its own type is
        // marked serializable and has a public parameterless constructor.
        if (type.IsDefined(typeof(SerializableAttribute), false) && type.GetConstructor(Type.EmptyTypes) != null) return CopyPlainObject(value, map);
        return value;
    }

    /// <summary>A [Serializable] plain record is copied field by field, as the editor would store it.</summary>
    private static object CopyPlainObject(object value, Dictionary<EngineObject, EngineObject> map)
    {
        var type = value.GetType();
        var copy = Activator.CreateInstance(type)!;
        // Read-only fields keep what the constructor gave them. The map holds only engine objects,
        // so a record reached through two fields becomes two separate copies.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var (field, readOnly, _) in FieldsOf(t))
                if (!readOnly) field.SetValue(copy, CopyValue(field.GetValue(value), map));
        return copy;
    }

    private static Delegate Remap(Delegate d, Dictionary<EngineObject, EngineObject> map)
    {
        // Re-binds only a delegate with a single call whose target was copied. Static methods,
        // combined delegates and lambdas that capture locals, whose target is a closure object,
        // are returned unchanged.
        if (d.Target is EngineObject target && map.TryGetValue(target, out var mapped) && d.GetInvocationList().Length == 1)
            return Delegate.CreateDelegate(d.GetType(), mapped, d.Method);
        return d;
    }
}
