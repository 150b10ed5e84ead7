using System.Numerics;
using Vallorin.Engine;

namespace Vallorin.Presentation;

/// <summary>
/// An arrow's trail is longer the faster it flies: its lifetime runs from the least to the most as the measured speed
/// runs over its range. Once the arrow lands the trail stops growing and shrinks away; outside a match (a preview) it is
/// a mere wisp.
/// </summary>
public sealed class SetTrailLifetimeFromProjectileVelocity : Behaviour
{
    public float minLifetime = 0.04f;
    public float maxLifetime = 0.16f;
    public float minVelocity = 6;
    public float maxVelocity = 30;
    public float maxLifeTimePreview = 0.0025f;
    public float landedLearningRate = 4;

    private TrailRenderer? _trail;
    private float _velocity;
    private Vector3 _lastPosition;
    private bool _hasLanded;
    private bool _started;

    /// <summary>The measured speed, world units per second.</summary>
    public float Velocity => _velocity;

    public bool IsLanded => _hasLanded;

    /// <summary>Whether a match runs (else the trail is a preview's); tests may fix it.</summary>
    public Func<bool> inMatch = () => MatchViewContext.Current.Game != null;

    protected override void Awake() => _trail = GetComponent<TrailRenderer>();

    protected override void OnEnable() => _lastPosition = transform.position;

    protected override void Start()
    {
        _started = true;
        _lastPosition = transform.position;
        Step(Time.deltaTime);
    }

    protected override void Update()
    {
        if (_started) Step(Time.deltaTime);
    }

    public void HasLanded()
    {
        _hasLanded = true;
        if (_trail != null) _trail.emitting = false;
    }

    /// <summary>One rendered frame of <paramref name="deltaTime"/> seconds.</summary>
    public void Step(float deltaTime)
    {
        if (_trail is null) return;
        if (!inMatch())
        {
            _trail.time = maxLifeTimePreview;
            return;
        }
        if (deltaTime == 0) return;
        var position = transform.position;
        _velocity = Vector3.Distance(position, _lastPosition) / deltaTime;
        _lastPosition = position;
        _trail.time = Lifetime(_trail.time, _velocity, deltaTime);
    }

    /// <summary>The trail's lifetime after a frame: shrinking toward 0 once landed, else mapped from the speed.</summary>
    public float Lifetime(float current, float speed, float deltaTime)
    {
        if (_hasLanded) return float.Lerp(current, 0, Math.Clamp(deltaTime * landedLearningRate, 0, 1));
        var span = maxVelocity - minVelocity;
        var t = span == 0 ? (speed >= maxVelocity ? 1 : 0) : Math.Clamp((speed - minVelocity) / span, 0, 1);
        return float.Lerp(minLifetime, maxLifetime, t);
    }
}
