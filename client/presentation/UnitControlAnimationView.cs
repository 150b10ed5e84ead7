using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.Skeleton;
using Vallorin.Simulation;

namespace Vallorin.Presentation;

/// <summary>
/// Track 4: the short gesture a unit makes when a player (any player) takes direct control of it, faded by the
/// overlay curve. Only a standing or idle unit gestures, and the gesture fades out once the unit starts to move or
/// fight. A gesture past three quarters is followed by a queued one; an earlier one is not restarted.
/// </summary>
public sealed class UnitControlAnimationView : ComponentView
{
    public const int Track = 4;

    private SkeletonComponent? _skeleton;
    private EntityView? _entityView;
    private float _currentAlphaMultiplier = 1;

    /// <summary>The gesture's name in the rig.</summary>
    public string controlAnimation = UnitViewBuilder.ControlAnimation;

    /// <summary>The fade over normalised time (the shared overlay fade unless set).</summary>
    public AnimationCurveVariable? animationCurveVariable;

    public TrackEntry? CurrentAnimation { get; private set; }

    protected override void Awake()
    {
        _skeleton = GetComponentInChildren<SkeletonComponent>();
        _entityView = GetComponent<EntityView>();
        animationCurveVariable ??= AnimationCurveVariable.OverlayFade;
        base.Awake();
    }

    // The subscription ends with this view (the client's dispatcher); it is made once the entity is bound.
    protected override void OnInstantiated(DeterministicGame game) =>
        (game as DeterministicGame<Frame>)?.Events.Subscribe<EventUnitSelected>(this, HandleUnitSelected);

    public void HandleUnitSelected(EventUnitSelected ev)
    {
        ArgumentNullException.ThrowIfNull(ev);
        if (_entityView != null && ev.Unit == _entityView.EntityRef) PlayAnimation();
    }

    public void PlayAnimation()
    {
        if (PredictedFrame is not { } frame) return;
        Debug.Log($"{CurrentAnimation?.ToString() ?? ""} {(_skeleton is { IsValid: true } s ? s.Skeleton.ToString() : "")}");
        if (!HitAnimatorView.ShouldStart(CurrentAnimation)) return;
        if (_skeleton is not { IsValid: true } || _skeleton.skeletonData!.TryFindAnimation(controlAnimation) is not { } animation) return;
        var timeScale = 1f;
        if (_entityView != null && frame.TryGet<SkeletonAnimator>(_entityView.EntityRef, out var animator))
        {
            if (!IsAtRest(animator.Animation)) return;
            _currentAlphaMultiplier = 1;
            timeScale = animator.speedModifierDueToInGameEffects.ToFloat();
        }
        CurrentAnimation = HitAnimatorView.Start(_skeleton.AnimationState, animation, CurrentAnimation, timeScale, Track);
    }

    /// <summary>Only a standing or idle unit gestures, and only it keeps a gesture at full strength.</summary>
    public static bool IsAtRest(AnimationType type) => type is AnimationType.Stand or AnimationType.Idle;

    /// <summary>The gesture's strength after a frame: kept at rest, else moved toward nothing by twice the frame time.</summary>
    public static float NextAlphaMultiplier(float multiplier, AnimationType animation, float deltaTime) =>
        IsAtRest(animation) ? multiplier : multiplier + (0 - multiplier) * Math.Clamp(2 * deltaTime, 0, 1);

    protected override void Update()
    {
        if (PredictedFrame is not { } frame || CurrentAnimation is not { } current) return;
        if (_entityView != null && frame.TryGet<SkeletonAnimator>(_entityView.EntityRef, out var animator))
            _currentAlphaMultiplier = NextAlphaMultiplier(_currentAlphaMultiplier, animator.Animation, Time.deltaTime);
        var duration = current.Animation.Duration;
        current.Alpha = _currentAlphaMultiplier * (animationCurveVariable?.Evaluate(duration > 0 ? current.TrackTime / duration : 1) ?? 1);
        if (current.IsComplete) CurrentAnimation = null;
    }
}
