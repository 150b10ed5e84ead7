using System.Collections;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Vallorin.Engine;

/// <summary>Position, rotation and scale relative to the parent; parent and ordered children.</summary>
public class Transform : Component, IEnumerable<Transform>
{
    [NonSerialized] internal Transform? _parent;
    [NonSerialized] internal readonly List<Transform> _children = [];
    internal Vector3 _localPosition;
    internal Quaternion _localRotation = Quaternion.Identity;
    internal Vector3 _localScale = Vector3.One;

    // The world matrix is kept with the version of the parent's it was made from, and found again when the local
    // pose or the parent changes or the parent's own matrix has been found again since. A change marks only the
    // transform that changed, so moving a unit costs the same whatever hangs below it; a read checks the few
    // ancestors on its way to the root instead.
    [NonSerialized] private Matrix4x4 _world;
    [NonSerialized] private bool _localKept;
    [NonSerialized] private long _worldVersion;
    [NonSerialized] private long _parentVersionUsed;
    // The inverse of the world matrix, kept alongside it: placing a child in world space inverts its parent's matrix,
    // and several children of one parent are placed each frame. Current while made from the current world matrix.
    [NonSerialized] private Matrix4x4 _worldInverse;
    [NonSerialized] private long _worldInverseVersion;

    public virtual Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            if (_localPosition == value) return;
            _localPosition = value;
            InvalidateWorld();
        }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set => SetLocalRotation(Quaternion.Normalize(value));
    }

    /// <summary>Negative x mirrors; a child can mirror back.</summary>
    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            if (_localScale == value) return;
            _localScale = value;
            InvalidateWorld();
        }
    }

    /// <summary>Euler angles in degrees (about z, then x, then y).</summary>
    public Vector3 localEulerAngles
    {
        get => EulerAngles.FromQuaternion(_localRotation);
        set => SetLocalRotation(EulerAngles.ToQuaternion(value));
    }

    private void SetLocalRotation(Quaternion value)
    {
        if (_localRotation == value) return;
        _localRotation = value;
        InvalidateWorld();
    }

    public Matrix4x4 localMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(localPosition);

    public Matrix4x4 localToWorldMatrix => World;

    /// <summary>The kept world matrix, found again first if stale; by reference, as the world pass reads thousands a frame.</summary>
    internal ref readonly Matrix4x4 World
    {
        get
        {
            if (_parent is null)
            {
                if (!_localKept) Keep(localMatrix);
            }
            else
            {
                ref readonly var parentWorld = ref _parent.World;
                if (!_localKept || _parentVersionUsed != _parent._worldVersion)
                {
                    _parentVersionUsed = _parent._worldVersion;
                    Keep(localMatrix * parentWorld);
                }
            }
            return ref _world;
        }
    }

    private void Keep(in Matrix4x4 world)
    {
        _world = world;
        _localKept = true;
        // From 1: 0 is the version an inverse not yet made stands at.
        _worldVersion++;
    }

    /// <summary>Marks a change to this transform's pose or place in the tree: its world matrix and its descendants' are found again when next read.</summary>
    internal void InvalidateWorld() => _localKept = false;

    public Matrix4x4 worldToLocalMatrix => WorldInverse;

    private ref readonly Matrix4x4 WorldInverse
    {
        get
        {
            ref readonly var world = ref World;
            if (_worldInverseVersion != _worldVersion)
            {
                _worldInverse = Matrix4x4.Invert(world, out var inv) ? inv : Matrix4x4.Identity;
                _worldInverseVersion = _worldVersion;
            }
            return ref _worldInverse;
        }
    }

    public Vector3 position
    {
        get => _parent is null ? localPosition : Vector3.Transform(localPosition, _parent.World);
        set => localPosition = _parent is null ? value : Vector3.Transform(value, _parent.WorldInverse);
    }

    public Quaternion rotation
    {
        get => _parent is null ? _localRotation : _localRotation * _parent.rotation;
        set => localRotation = _parent is null ? value : value * Quaternion.Inverse(_parent.rotation);
    }

    public Vector3 eulerAngles
    {
        get => EulerAngles.FromQuaternion(rotation);
        set => rotation = EulerAngles.ToQuaternion(value);
    }

    public Vector3 lossyScale => _parent is null ? _localScale : _localScale * _parent.lossyScale;

    public Vector3 forward => Vector3.Normalize(TransformDirection(Vector3.UnitZ));
    public Vector3 up => Vector3.Normalize(TransformDirection(Vector3.UnitY));
    public Vector3 right => Vector3.Normalize(TransformDirection(Vector3.UnitX));

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, World);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldInverse);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, World);

    public void Translate(Vector3 delta) => position += delta;

    public void Rotate(Vector3 eulerDegrees) => localRotation = EulerAngles.ToQuaternion(eulerDegrees) * _localRotation;

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public int childCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept, else the local values.</summary>
    public virtual void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        if (newParent != null && newParent.IsChildOf(this)) throw new InvalidOperationException("cannot parent a transform to its own descendant");
        var go = gameObject;
        var wasActive = go.activeInHierarchy;
        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;

        if (go._drawablesBelow > 0) go.InvalidateDrawn();
        go.CountInAncestors(-1);
        if (_parent != null) ReferenceLists.Remove(_parent._children, this);
        else go._scene.RemoveRoot(go);

        _parent = newParent;
        InvalidateWorld();
        go.CountInAncestors(1);
        if (go._drawablesBelow > 0) go.InvalidateDrawn();
        if (newParent != null)
        {
            newParent._children.Add(this);
            if (newParent.gameObject._scene != go._scene) SetSceneRecursive(newParent.gameObject._scene);
        }
        else go._scene.AddRoot(go);

        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldRot;
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        go.engine.Lifecycle.OnHierarchyActiveChanged(go, wasActive);
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    internal void SetSceneRecursive(Scene scene)
    {
        gameObject._scene = scene;
        foreach (var c in _children) c.SetSceneRecursive(scene);
    }

    public int GetSiblingIndex() => _parent is { } p ? ReferenceLists.LastIndexOf(p._children, this) : gameObject._scene.RootIndexOf(gameObject);

    public void SetSiblingIndex(int index)
    {
        var list = _parent?._children;
        if (list is null)
        {
            gameObject._scene.SetRootIndex(gameObject, index);
            return;
        }
        ReferenceLists.Remove(list, this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        if (gameObject._drawablesBelow > 0) gameObject.InvalidateDrawn();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            t = t._children.Find(c => c.gameObject.name == part);
            if (t is null) return null;
        }
        return t;
    }

    public void DetachChildren()
    {
        foreach (var c in _children.ToArray()) c.SetParent(null, true);
    }

    /// <summary>Moves this transform's tree links and pose onto a replacement transform of the same object.</summary>
    internal void TakeOver(Transform old)
    {
        _parent = old._parent;
        _children.AddRange(old._children);
        // The children's kept matrices name the old transform's versions, not this one's.
        foreach (var c in _children)
        {
            c._parent = this;
            c.InvalidateWorld();
        }
        if (_parent != null) _parent._children[_parent._children.IndexOf(old)] = this;
        _localPosition = old._localPosition;
        _localRotation = old._localRotation;
        _localScale = old._localScale;
        InvalidateWorld();
    }

    public IEnumerator<Transform> GetEnumerator() => _children.ToList().GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
