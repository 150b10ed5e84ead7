using Vallorin.Engine;
using Vallorin.Engine.Skeleton;
using Vallorin.Simulation;

namespace Vallorin.Presentation;

/// <summary>Track 3: a flyer's wing flap, kept in step with the simulated flap time (interpolated between ticks).</summary>
public sealed class FlyingView : ComponentView
{
    public const int Track = 3;

    private SkeletonComponent? _skeleton;
    private EntityView? _entityView;

    protected override void Awake()
    {
        _skeleton = GetComponentInChildren<SkeletonComponent>();
        _entityView = GetComponent<EntityView>();
        base.Awake();
    }

    protected override void Update()
    {
        if (_skeleton is null || !_skeleton.IsValid || _entityView is null || PredictedFrame is not { } frame) return;
        if (!frame.TryGet<Flying>(_entityView.EntityRef, out var flying)) return;
        var flapTime = InterpolatedFlapTime(flying);
        var spec = frame.FindAsset<FlyingSpec>(flying.FlyingSpecRef.Id);
        // An animation setting without its own flap still flaps with the rig's.
        var named = spec is null ? null : SkeletonAnimatorView.AnimationNameFromSpec(frame, spec.FlyingAnimation.Id);
        var state = _skeleton.AnimationState;
        if (state.GetCurrent(Track) is not { } entry)
        {
            // A flap the rig does not know still flaps with the rig's own.
            var rig = _skeleton.skeletonData!;
            if (((named is null ? null : rig.TryFindAnimation(named)) ?? rig.TryFindAnimation(PlaceholderRigs.FlapAnimation)) is not { } animation) return;
            entry = state.SetAnimation(Track, animation, true);
            entry.TrackTime = flapTime;
            return;
        }
        entry.TrackTime += (flapTime - entry.TrackTime) * Math.Clamp(Time.deltaTime, 0, 1);
    }

    /// <summary>The flap time between the previous and the newest predicted tick, by the match's interpolation factor.</summary>
    private float InterpolatedFlapTime(Flying flying)
    {
        var now = flying.AnimationTotalT.ToFloat();
        if (PredictedPreviousFrame is not { } previous || !previous.TryGet<Flying>(_entityView!.EntityRef, out var before)) return now;
        var t = (float)MatchViewContext.Current.InterpolationFactor;
        return before.AnimationTotalT.ToFloat() + (now - before.AnimationTotalT.ToFloat()) * t;
    }
}
