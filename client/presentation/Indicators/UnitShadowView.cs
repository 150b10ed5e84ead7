using System.Numerics;
using Vallorin.Engine;
using Vallorin.Engine.Skeleton;

namespace Vallorin.Presentation.Indicators;

/// <summary>
/// A unit's shadow, kept on the ground under its body. A flyer's shadow is widest on the ground and narrows to its
/// authored width at the usual flying height, and narrower still above it. The ground is where the depth puts it:
/// a row further back stands higher on the screen.
/// </summary>
public sealed class UnitShadowView : Behaviour
{
    public bool isFlying;
    public float approxAirHeight = 3.3f;
    public float maxShadowWidth = 0.7f;

    private float _minShadowWidth = 0.3f;
    private Vector3 _scale;
    private float _difference;
    private Transform? _bodyBoneTransform;
    private bool _started;

    protected override void Update()
    {
        if (!_started) Begin();
        Place();
    }

    private void Begin()
    {
        _started = true;
        _bodyBoneTransform = GetComponentInParent<BoneTypeTransforms>()?.GetBone(EffectBone.Body);
        if (!isFlying) return;
        _scale = transform.localScale;
        _minShadowWidth = _scale.X;
        _difference = maxShadowWidth - _scale.X;
        // A shadow that cannot narrow, or no height to narrow over, stays as authored.
        if (_difference <= 0 || approxAirHeight <= 0) isFlying = false;
    }

    /// <summary>Sizes and places the shadow for this frame's positions.</summary>
    public void Place()
    {
        if (!_started) Begin();
        if (isFlying)
        {
            var height = transform.parent is { } parent ? HeightAboveGround(parent.position) : 0;
            transform.localScale = new Vector3(Width(height), _scale.Y, _scale.Z);
        }
        var own = transform.position;
        var x = _bodyBoneTransform.Exists() ? _bodyBoneTransform!.position.X : own.X;
        var onGround = new Vector3(x, GroundY(own.Z), own.Z);
        if (onGround != own) transform.position = onGround;
    }

    /// <summary>The flyer's shadow width at <paramref name="height"/> over the ground.</summary>
    public float Width(float height) => MathF.Max(0, _minShadowWidth + _difference * (1 - height / approxAirHeight));

    public static float GroundY(float z) => z * EntityViewSynchroniser.DepthLift;

    public static float HeightAboveGround(Vector3 world) => world.Y - GroundY(world.Z);
}
