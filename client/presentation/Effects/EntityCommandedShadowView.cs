using System.Numerics;
using Vallorin.Engine;

namespace Vallorin.Presentation;

/// <summary>
/// A tint of a unit's ground mark. Units here carry no ground shadow of their own, so the mark draws its own ring at
/// the unit's feet while it lives, and takes it away when it goes.
/// </summary>
public class EntityShadowView : Behaviour
{
    public Color resetColor = Color.clear;
    [NonSerialized] private GameObject? _ring;
    [NonSerialized] private LineRenderer? _line;

    public virtual Color ColorToShow => Color.yellow;

    protected override void Start()
    {
        _ring = new GameObject("Ground Mark");
        _ring.transform.SetParent(transform, false);
        _ring.transform.localPosition = new Vector3(0, 0.05f, -0.05f);
        _line = _ring.AddComponent<LineRenderer>();
        _line.useWorldSpace = false;
        _line.width = 0.07f;
        _line.sortingOrder = -5;
        const int n = 20;
        var points = new Vector3[n + 1];
        for (var i = 0; i <= n; i++)
        {
            var a = i * MathF.Tau / n;
            points[i] = new Vector3(MathF.Cos(a) * 0.8f, MathF.Sin(a) * 0.28f, 0);
        }
        _line.SetPositions(points);
        Paint();
    }

    protected override void LateUpdate() => Paint();

    private void Paint()
    {
        if (_line is null) return;
        var c = ColorToShow;
        _line.startColor = _line.endColor = c;
    }

    protected override void OnDestroy()
    {
        if (_ring.Exists()) Destroy(_ring);
    }
}

/// <summary>A green flash when the local player has just commanded the unit: bright for most of its half second, fading at the end.</summary>
public sealed class EntityCommandedShadowView : EntityShadowView
{
    public float timeToShowOver = 0.5f;
    [NonSerialized] private float _t;
    [NonSerialized] private bool _scheduled;

    public override Color ColorToShow => Color.Lerp(Color.green, resetColor, MathF.Pow(Mathf.Clamp01(_t / timeToShowOver), 8));

    protected override void Update()
    {
        _t += Time.deltaTime;
        if (_scheduled) return;
        _scheduled = true;
        Invoke(Remove, timeToShowOver);
    }

    public void Remove() => Destroy(this);
}
