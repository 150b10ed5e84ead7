using Vallorin.Engine;
using Vallorin.Engine.Skeleton;
using Vallorin.Simulation;

namespace Vallorin.Presentation;

/// <summary>
/// Track 2: the hit reaction when the unit is damaged, faded by a curve over its length. A hit in the first three
/// quarters of a reaction is not restarted; a later one is queued behind it. During a swing it plays at a fifth.
/// </summary>
public sealed class HitAnimatorView : ComponentView
{
    public const int Track = 2;
    public const float RestartFraction = 0.75f;

    private SkeletonComponent? _skeleton;
    private EntityView? _entityView;
    private float _currentAlphaMultiplier = 1;

    /// <summary>The hit animation's name in the rig.</summary>
    public string hitAnimation = UnitViewBuilder.HitAnimation;

    /// <summary>The fade over normalised time (the shared overlay fade unless set).</summary>
    public AnimationCurveVariable? animationCurveVariable;

    public TrackEntry? CurrentHit { get; private set; }

    protected override void Awake()
    {
        _skeleton = GetComponentInChildren<SkeletonComponent>();
        _entityView = GetComponent<EntityView>();
        animationCurveVariable ??= AnimationCurveVariable.OverlayFade;
        base.Awake();
    }

    public void Hit(EventUnitDamaged ev)
    {
        ArgumentNullException.ThrowIfNull(ev);
        if (PredictedFrame is not { } frame || ev.DamageParameters.DoesNotTriggerHitAnimation) return;
        if (!ShouldStart(CurrentHit)) return;
        if (_skeleton is null || !_skeleton.IsValid || _skeleton.skeletonData!.TryFindAnimation(hitAnimation) is not { } animation) return;
        try
        {
            _currentAlphaMultiplier = 1;
            var timeScale = 1f;
            if (_entityView != null && frame.TryGet<SkeletonAnimator>(_entityView.EntityRef, out var animator))
            {
                timeScale = animator.speedModifierDueToInGameEffects.ToFloat();
                if (animator.Animation is AnimationType.Ability or AnimationType.Attack) _currentAlphaMultiplier = 0.2f;
            }
            CurrentHit = Start(_skeleton.AnimationState, animation, CurrentHit, timeScale);
        }
        catch (Exception e)
        {
            throw new InvalidOperationException(_skeleton?.Skeleton.Skin?.Name ?? "Null Skeleton", e);
        }
    }

    /// <summary>A hit starts a reaction unless one is in its first three quarters.</summary>
    public static bool ShouldStart(TrackEntry? current) =>
        current is null || current.AnimationTime >= RestartFraction * current.Animation.Duration;

    /// <summary>
    /// Plays <paramref name="animation"/> on the hit track: at once without a blend when nothing plays there, else
    /// queued behind <paramref name="current"/> with a short blend; an empty entry follows it out.
    /// </summary>
    public static TrackEntry Start(AnimationState state, Animation animation, TrackEntry? current, float timeScale, int track = Track)
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(animation);
        TrackEntry entry;
        if (current != null)
        {
            entry = state.AddAnimation(track, animation, false, 0);
            entry.MixDuration = 0.1f;
        }
        else
        {
            entry = state.SetAnimation(track, animation, false);
            entry.MixDuration = 0;
        }
        entry.TimeScale = timeScale;
        state.AddEmptyAnimation(track, 0.1f, animation.Duration);
        return entry;
    }

    protected override void Update()
    {
        if (CurrentHit is not { } hit) return;
        var duration = hit.Animation.Duration;
        hit.Alpha = _currentAlphaMultiplier * (animationCurveVariable?.Evaluate(duration > 0 ? hit.TrackTime / duration : 1) ?? 1);
        if (hit.IsComplete) CurrentHit = null;
    }
}
