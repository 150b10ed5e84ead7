using System.Numerics;

namespace Vallorin.Engine.Skeleton;

/// <summary>
/// Keeps its object on a bone of a skeleton: after every pose change in the frame (the animation step, and again
/// after LateUpdate so that LateUpdate edits are followed). As a child of the skeleton's object it is placed in local
/// space (and mirrors with it); elsewhere in world space.
/// </summary>
public sealed class BoneFollower : Behaviour
{
    public SkeletonComponent? skeletonComponent;
    public string boneName = "";
    public bool followBoneRotation = true;
    public bool followPosition = true;

    [NonSerialized] private Bone? _bone;
    // The name the bone was found by: while boneName is that very string, the bone's own name needs no comparing.
    [NonSerialized] private string? _foundBy;
    // The last turn worked out, as made and as the transform keeps it (normalised), and the bits of the direction it
    // came from. A bone that has not turned since (the pass after LateUpdate, a limb held still) gives the same rotation
    // again without the arctangent, the sine and the square root.
    [NonSerialized] private Quaternion _turn, _turnKept;
    [NonSerialized] private int _turnY, _turnX;
    [NonSerialized] private bool _turnKnown;

    /// <summary>The followed bone, or null when the skeleton has none of that name.</summary>
    public Bone? bone => skeletonComponent?.Posed is { } skeleton ? Resolve(skeleton) : null;

    private Bone? Resolve(Skeleton skeleton)
    {
        var b = _bone;
        if (b is not null && b.Skeleton == skeleton && (ReferenceEquals(_foundBy, boneName) || b.Data.Name == boneName)) return b;
        _foundBy = boneName;
        return _bone = skeleton.FindBone(boneName);
    }

    protected internal override void OnEnable()
    {
        AnimationSystem.Of(gameObject.engine).Add(this);
        Follow();
    }

    protected internal override void OnDisable() => AnimationSystem.Of(gameObject.engine).Remove(this);

    internal void Follow()
    {
        var component = skeletonComponent;
        if (component?.Posed is not { } skeleton || Resolve(skeleton) is not { } b || !component.Exists()) return;
        var owner = component.transform;
        var scale = component.scale;
        var local = new Vector3(b.WorldX * scale, b.WorldY * scale, 0);
        // Every component keeps its object's transform (and forgets it when the transform is replaced).
        var t = transform;
        if (t.parent == owner)
        {
            if (followPosition) t.localPosition = local with { Z = t.localPosition.Z };
            if (followBoneRotation)
            {
                Turn(b.C, b.A);
                if (t.localRotation != _turnKept) t.localRotation = _turn;
            }
            return;
        }
        if (followPosition) t.position = owner.TransformPoint(local);
        if (followBoneRotation)
        {
            var axis = owner.TransformVector(new Vector3(b.A, b.C, 0));
            Turn(axis.Y, axis.X);
            t.rotation = _turn;
        }
    }

    /// <summary>Sets the turn about z that points x along the direction (x, y).</summary>
    private void Turn(float y, float x)
    {
        int yBits = BitConverter.SingleToInt32Bits(y), xBits = BitConverter.SingleToInt32Bits(x);
        if (_turnKnown && yBits == _turnY && xBits == _turnX) return;
        _turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(y, x));
        // What the transform's setter makes of it, so a transform already holding it is left alone.
        _turnKept = Quaternion.Normalize(_turn);
        (_turnY, _turnX, _turnKnown) = (yBits, xBits, true);
    }
}
