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

    /// <summary>The followed bone, or null when the skeleton has none of that name.</summary>
    public Bone? bone
    {
        get
        {
            if (skeletonComponent is not { IsValid: true } component) return null;
            if (_bone is null || _bone.Data.Name != boneName || _bone.Skeleton != component.Skeleton) _bone = component.Skeleton.FindBone(boneName);
            return _bone;
        }
    }

    protected internal override void OnEnable()
    {
        AnimationSystem.Of(gameObject.engine).Add(this);
        Follow();
    }

    protected internal override void OnDisable() => AnimationSystem.Of(gameObject.engine).Remove(this);

    internal void Follow()
    {
        if (bone is not { } b || !skeletonComponent.Exists()) return;
        var owner = skeletonComponent.transform;
        var scale = skeletonComponent.scale;
        var local = new Vector3(b.WorldX * scale, b.WorldY * scale, 0);
        if (transform.parent == owner)
        {
            if (followPosition) transform.localPosition = local with { Z = transform.localPosition.Z };
            if (followBoneRotation) transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(b.C, b.A));
            return;
        }
        if (followPosition) transform.position = owner.TransformPoint(local);
        if (followBoneRotation)
        {
            var axis = owner.TransformVector(new Vector3(b.A, b.C, 0));
            transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(axis.Y, axis.X));
        }
    }
}
