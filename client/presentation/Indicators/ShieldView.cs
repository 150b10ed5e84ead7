using Vallorin.Engine;
using Vallorin.Engine.Skeleton;
using Vallorin.Simulation;

namespace Vallorin.Presentation.Indicators;

/// <summary>
/// Fades a timed shield object in over its first <see cref="fadeInTime"/> seconds and out over its last
/// <see cref="fadeOutTime"/> seconds of life, on every renderer of the object and its children (the fade scales
/// each one's own opacity). Its entity must have a timed removal.
/// </summary>
public sealed class ShieldView : ComponentView
{
    public float fadeInTime = 1;
    public float fadeOutTime = 1;

    private float _t;
    private readonly List<(Component Renderer, float Alpha)> _renderers = [];

    public float Fade { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        foreach (var sprite in GetComponentsInChildren<SpriteRenderer>(includeInactive: true)) _renderers.Add((sprite, sprite.color.a));
        foreach (var skeleton in GetComponentsInChildren<SkeletonComponent>(includeInactive: true)) _renderers.Add((skeleton, skeleton.color.a));
        foreach (var line in GetComponentsInChildren<LineRenderer>(includeInactive: true)) _renderers.Add((line, line.startColor.a));
    }

    protected override void OnEnable()
    {
        _t = 0;
        SetFade(0);
    }

    protected override void Update()
    {
        if (PredictedFrame is not { } frame) return;
        if (!frame.TryGet<RemoveAfterTime>(EntityRef, out var removal))
            throw new InvalidOperationException($"'{name}': a shield view's entity must have a timed removal");
        Step(removal.TimeUntilRemoval.ToFloat(), Time.deltaTime);
    }

    /// <summary>One rendered frame: the fade for the time alive so far and the time left, then the clock moves on.</summary>
    public void Step(float timeUntilRemoval, float deltaTime)
    {
        SetFade(FadeAt(_t, timeUntilRemoval));
        _t += deltaTime;
    }

    public float FadeAt(float alive, float timeUntilRemoval)
    {
        if (alive < fadeInTime) return alive / fadeInTime;
        if (timeUntilRemoval < fadeOutTime) return Math.Max(0, timeUntilRemoval / fadeOutTime);
        return 1;
    }

    private void SetFade(float fade)
    {
        Fade = fade;
        foreach (var (renderer, alpha) in _renderers)
        {
            switch (renderer)
            {
                case SpriteRenderer sprite: sprite.color = sprite.color.WithAlpha(alpha * fade); break;
                case SkeletonComponent skeleton: skeleton.color = skeleton.color.WithAlpha(alpha * fade); break;
                case LineRenderer line: line.startColor = line.startColor.WithAlpha(alpha * fade); line.endColor = line.endColor.WithAlpha(alpha * fade); break;
            }
        }
    }
}
