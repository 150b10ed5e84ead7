using Vallorin.Engine;
using Vallorin.Engine.Skeleton;
using Vallorin.Simulation;
using Animation = Vallorin.Engine.Skeleton.Animation;

namespace Vallorin.Presentation;

/// <summary>
/// Track 1: an archer's arms. At rest the resting animation loops and the bow is drawn by posing the shot animation
/// directly at the aiming power; on release the shot plays from the simulated release time, the arrow hidden until
/// it is nocked again, and the resting animation follows. The front arm is turned to the aiming angle every frame.
/// </summary>
public sealed class RangedAttackView : ComponentView
{
    public const int Track = 1;

    /// <summary>Degrees per radian of the aiming angle.</summary>
    private const float Degrees = 57.29578f;

    public string aimBoneName = "bone3";
    public string arrowSlotName = "Arrow1";
    public float timeToShowArrowSlotAfterShooting = 0.8f;

    /// <summary>The arm's rotation at aim 0: the rigs hang the arm down, so a quarter turn holds the bow level.</summary>
    public float aimRotationOffset = 90;

    private SkeletonComponent? _skeleton;
    private EntityView? _entityView;
    private Animation? _drawPose;
    private float _drawPoseTime;
    private float? _aimDegrees;
    private bool _hideArrow;

    protected override void Awake()
    {
        _skeleton = GetComponentInChildren<SkeletonComponent>();
        _entityView = GetComponent<EntityView>();
        base.Awake();
        if (_skeleton != null) _skeleton.PoseApplied += Pose;
    }

    protected override unsafe void Update()
    {
        _drawPose = null;
        _aimDegrees = null;
        _hideArrow = false;
        if (_skeleton is null || !_skeleton.IsValid || _entityView is null || PredictedFrame is not { } frame) return;
        var entity = _entityView.EntityRef;
        var state = _skeleton.AnimationState;
        frame.TryGet<SkeletonAnimator>(entity, out var animator);
        if (animator.Animation == AnimationType.Cheer || frame.Global->IsGameOver || frame.Has<Stun>(entity)
            || !frame.TryGet<RangedAttack>(entity, out var ranged))
        {
            if (state.GetCurrent(Track) is { } current && current.Animation != Animation.Empty) state.SetEmptyAnimation(Track, 0.5f);
            return;
        }
        var resting = SkeletonAnimatorView.AnimationNameFromSpec(frame, ranged.resting.Id);
        var shot = SkeletonAnimatorView.AnimationNameFromSpec(frame, ranged.drawAndShoot.Id);
        var shotAnimation = shot is null ? null : _skeleton.skeletonData!.TryFindAnimation(shot);
        if (ranged.Released)
        {
            if (SetAnimation(state, shot, false) is { } entry)
            {
                entry.TrackTime = ranged.ReleasedT.ToFloat();
                entry.Loop = false;
                if (resting is not null && _skeleton.skeletonData!.TryFindAnimation(resting) is { } rest) state.AddAnimation(Track, rest, true, entry.Animation.Duration);
                else state.AddEmptyAnimation(Track, 0.1f, entry.Animation.Duration);
            }
            _hideArrow = state.GetCurrent(Track) is { } playing && playing.Animation.Name == shot && playing.TrackTime < timeToShowArrowSlotAfterShooting;
        }
        else
        {
            SetAnimation(state, resting, true);
            if (ranged.CurrentPower > default(Deterministic.Fixed) && shotAnimation is not null)
            {
                _drawPose = shotAnimation;
                _drawPoseTime = (ranged.FullDrawT * ranged.CurrentPower).ToFloat();
            }
        }
        if (state.GetCurrent(Track) is not { } track) return;
        track.TimeScale = animator.speedModifierDueToInGameEffects.ToFloat();
        _aimDegrees = ranged.CurrentAimAngle.ToFloat() * Degrees;
    }

    /// <summary>The new track entry, or none when <paramref name="name"/> already plays there (no name: the empty entry).</summary>
    public static TrackEntry? SetAnimation(AnimationState state, string? name, bool loop)
    {
        ArgumentNullException.ThrowIfNull(state);
        var current = state.GetCurrent(Track);
        if (name is null)
        {
            if (current is null || current.Animation == Animation.Empty) return null;
            return state.SetEmptyAnimation(Track, 0.2f);
        }
        if (current != null && current.Animation.Name == name) return null;
        return state.Data.SkeletonData.TryFindAnimation(name) is { } animation ? state.SetAnimation(Track, animation, loop) : null;
    }

    private void Pose(SkeletonComponent skeletonComponent)
    {
        var skeleton = skeletonComponent.Skeleton;
        // The draw is a pose, not a track entry: it follows the power without mixing.
        _drawPose?.Apply(skeleton, 0, _drawPoseTime, false, null, 1, MixBlend.Replace, MixDirection.In);
        if (_hideArrow && skeleton.FindSlot(arrowSlotName) is { } arrow) arrow.Attachment = null;
        if (_aimDegrees is { } aim && skeleton.FindBone(aimBoneName) is { } bone) bone.Rotation = aimRotationOffset + aim;
    }

    protected override void OnDestroy()
    {
        if (_skeleton != null) _skeleton.PoseApplied -= Pose;
        base.OnDestroy();
    }
}
