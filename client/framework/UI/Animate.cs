using System.Numerics;
using Vallorin.Engine;
using Vallorin.Engine.UI;

namespace Vallorin.Framework.UI;

/// <summary>
/// A pop-in: scale, opacity and a slide from an offset into place, along curves over 0..1. It runs on unscaled time
/// (a long frame advances it by at most 0.25 s), so pausing does not hold it.
/// </summary>
public class Animate : Behaviour
{
    public const float MaxStep = 0.25f;

    public float delay;
    public float timeToAnimateIn;
    public AnimationCurve scaleCurve = One();
    public AnimationCurve alphaCurve = One();
    public Vector3 anchorOffset;
    public AnimationCurve positionCurve = One();
    public Vector3 originalPosition;
    public bool setInActiveOnFinish;
    public readonly ActionList actionOnFinishedAnimation = new();

    [NonSerialized] private RectTransform? _rectTransform;
    [NonSerialized] private CanvasGroup? _canvasGroup;
    [NonSerialized] private SpriteRenderer? _renderer;
    [NonSerialized] private float _t;
    [NonSerialized] private bool _isAnimating;

    private static readonly AnimationCurve Constant = One();

    public bool IsAnimating => _isAnimating;

    private static AnimationCurve One() => AnimationCurve.Constant(0, 1, 1);

    protected override void Awake()
    {
        _rectTransform = rectTransform;
        _canvasGroup = GetComponent<CanvasGroup>();
        _renderer = GetComponent<SpriteRenderer>();
        if (_rectTransform != null) originalPosition = new Vector3(_rectTransform.anchoredPosition, 0);
    }

    protected override void OnEnable() => ResetBackToDefaults();

    /// <summary>A running animation is abandoned where it stands.</summary>
    protected override void OnDisable() => _isAnimating = false;

    protected override void Update()
    {
        if (_isAnimating) Step();
    }

    public void ResetBackToDefaults() => UpdateAnimatedValues(0, Constant, Constant, Constant);

    /// <summary>Starts (or restarts) from the beginning; the first step is taken at once.</summary>
    public void StartAnimating()
    {
        _t = 0;
        _isAnimating = true;
        Step();
    }

    private void Step()
    {
        _t += MathF.Min(Time.unscaledDeltaTime, MaxStep);
        var elapsed = _t - delay;
        // A zero length jumps straight to the end instead of dividing by zero.
        var r = timeToAnimateIn > 0 ? Mathf.Clamp01(elapsed / timeToAnimateIn) : elapsed >= 0 ? 1 : 0;
        UpdateAnimatedValues(r, scaleCurve, alphaCurve, positionCurve);
        if (timeToAnimateIn >= elapsed) return;
        _isAnimating = false;
        actionOnFinishedAnimation.Invoke();
        if (setInActiveOnFinish) gameObject.SetActive(false);
    }

    public void UpdateAnimatedValues(float r, AnimationCurve scale, AnimationCurve alpha, AnimationCurve position)
    {
        transform.localScale = Vector3.One * scale.Evaluate(r);
        var opacity = alpha.Evaluate(r);
        if (_canvasGroup != null) _canvasGroup.alpha = opacity;
        if (_renderer != null) _renderer.color = _renderer.color with { a = opacity };
        if (anchorOffset == Vector3.Zero || _rectTransform is null) return;
        var start = originalPosition + anchorOffset;
        var placed = start + (originalPosition - start) * position.Evaluate(r);
        _rectTransform.anchoredPosition = new Vector2(placed.X, placed.Y);
    }
}
