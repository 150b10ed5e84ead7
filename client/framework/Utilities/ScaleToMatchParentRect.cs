using System.Numerics;
using Vallorin.Engine;
using Vallorin.Engine.UI;

namespace Vallorin.Framework.Utilities;

/// <summary>
/// Scales its rectangle uniformly so that it fills its parent's width, height, or (with <see cref="Dimension.Both"/>)
/// fits inside both. A width or height that moved by less than 0.1 since the last match is left alone.
/// </summary>
public sealed class ScaleToMatchParentRect : Behaviour
{
    public enum Dimension { Width = 0, Height = 1, Both = 2 }

    public Dimension dimensionToMatch;
    [NonSerialized] private RectTransform? _parentRect;
    [NonSerialized] private RectTransform? _myRect;
    [NonSerialized] private float _lastWidthMatched;
    [NonSerialized] private float _lastHeightMatched;

    protected override void Awake() => TakeRects();

    protected override void Start() => Match();

    protected override void FixedUpdate() => Match();

    public void Refresh()
    {
        TakeRects();
        Match();
    }

    private void TakeRects()
    {
        _myRect = transform as RectTransform;
        _parentRect = transform.parent as RectTransform;
    }

    public void Match()
    {
        if (_parentRect is null || _myRect is null) return;
        switch (dimensionToMatch)
        {
            case Dimension.Width:
                if (WidthRatio(always: false) is { } w) SetScale(w);
                break;
            case Dimension.Height:
                if (HeightRatio(always: false) is { } h) SetScale(h);
                break;
            case Dimension.Both:
                SetScale(MathF.Min(HeightRatio(always: true)!.Value, WidthRatio(always: true)!.Value));
                break;
        }
    }

    private float? WidthRatio(bool always)
    {
        if (!always && MathF.Abs(_parentRect!.rect.width - _lastWidthMatched) < 0.1f) return null;
        // Measured after the rebuild, which may resize the parent.
        LayoutRebuilder.ForceRebuildLayoutImmediate(_parentRect!);
        _lastWidthMatched = _parentRect!.rect.width;
        return _lastWidthMatched / _myRect!.rect.width;
    }

    private float? HeightRatio(bool always)
    {
        if (!always && MathF.Abs(_parentRect!.rect.height - _lastHeightMatched) < 0.1f) return null;
        LayoutRebuilder.ForceRebuildLayoutImmediate(_parentRect!);
        _lastHeightMatched = _parentRect!.rect.height;
        return _lastHeightMatched / _myRect!.rect.height;
    }

    private void SetScale(float scale) => transform.localScale = new Vector3(scale, scale, scale);
}
