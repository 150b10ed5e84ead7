using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.Skeleton;
using Vallorin.Simulation;

namespace Vallorin.Presentation;

/// <summary>
/// Track 0: mirrors the simulation's animation state onto the skeleton. The animation is set only when its name
/// changes; otherwise only its speed follows, and attacks, deaths and abilities are snapped back to the simulated
/// time when they drift by more than a tenth of a second.
/// </summary>
public sealed class SkeletonAnimatorView : FrameView
{
    public const float DriftSnap = 0.1f;

    private SkeletonComponent? _skeleton;
    private EntityView? _entityView;
    private EventSubscription? _gameOver;

    public float runAnimationModifier = 1;

    protected override void Awake()
    {
        _skeleton = GetComponentInChildren<SkeletonComponent>();
        _entityView = GetComponent<EntityView>();
        if (_entityView != null) _entityView.EntityInstantiated += OnInstantiated;
    }

    private void OnInstantiated(DeterministicGame game) =>
        _gameOver ??= (game as DeterministicGame<Frame>)?.Events.Subscribe<EventOnGameOver>(this, OnGameOver);

    private void OnGameOver(EventOnGameOver ev)
    {
        if (_skeleton is null || _entityView is null) return;
        _skeleton.enabled = PredictedFrame is { } frame && frame.TryGet<TeamMember>(_entityView.EntityRef, out var member)
            && member.Side == ev.GameOverState.WinningSide;
    }

    protected override unsafe void Update()
    {
        if (_skeleton is null || _entityView is null || PredictedFrame is not { } frame) return;
        var entity = _entityView.EntityRef;
        if (!frame.TryGet<SkeletonAnimator>(entity, out var animator) || !frame.Has<Movement>(entity)) return;
        var name = AnimationNameFromSpec(frame, animator.CurrentlyPlayingAnimation.Id);
        var speed = animator.Animation == AnimationType.Run ? runAnimationModifier : animator.speed.ToFloat();
        speed *= animator.speedModifierDueToInGameEffects.ToFloat();
        if (frame.Global->IsGameOver) speed = animator.Animation == AnimationType.Cheer ? 1 : 0.0001f;
        if (_skeleton.enabled) PlayAnimation(_skeleton.AnimationState, name, speed, animator.isLooping, animator.timeHasBeenPlaying.ToFloat(), animator.Animation);
    }

    public static string? AnimationNameFromSpec(Frame frame, AssetGuid guid)
    {
        if (guid == default) return null;
        var spec = frame.FindAsset<AnimationSpec>(guid);
        if (spec is null) Console.WriteLine("Can't find animation asset: " + guid);
        return spec?.Name;
    }

    /// <summary>The track 0 rule: set on a new name with its mix; on the same name only the speed, and the drift snap.</summary>
    public static void PlayAnimation(AnimationState state, string? name, float speed, bool loop, float officialTime, AnimationType type)
    {
        if (string.IsNullOrEmpty(name)) return;
        var current = state.GetCurrent(0);
        if (current != null && current.Animation.Name == name)
        {
            if (type is AnimationType.Attack or AnimationType.Death or AnimationType.Ability && MathF.Abs(current.TrackTime - officialTime) > DriftSnap)
                current.TrackTime = officialTime;
            current.TimeScale = speed;
            return;
        }
        var animation = state.Data.SkeletonData.TryFindAnimation(name);
        if (animation is null) return;
        var entry = state.SetAnimation(0, animation, loop);
        entry.TimeScale = speed;
        entry.TrackTime = officialTime;
        entry.MixDuration = type == AnimationType.Attack ? 0.02f : 0.2f;
    }

    protected override void OnDestroy()
    {
        if (_entityView != null) _entityView.EntityInstantiated -= OnInstantiated;
    }
}
