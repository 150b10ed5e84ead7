using System.Numerics;
using Vallorin.Engine;
using Vallorin.Simulation;

namespace Vallorin.Presentation;

/// <summary>
/// A floating number: it rises and drifts away from the side the hit came from, scaled over its life by curves,
/// and switches its object off when its animation ends (which returns a pooled number to its pool).
/// </summary>
public sealed class Tick : Behaviour
{
    /// <summary>A uniform random value between two ends, both allowed.</summary>
    public struct RandomRange
    {
        public float min;
        public float max;

        public readonly float Value => EngineRandom.Range(min, max);
    }

    public Direction directionOfAttack = Direction.None;
    public float animationLength = 1.0f;
    public AnimationCurve yCurve = EffectObjectReader.LinearCurve([(0, 0), (0.35f, 0.75f), (1, 1)]);
    public AnimationCurve xCurve = AnimationCurve.Linear(0, 0, 1, 1);
    public AnimationCurve scaleCurve = EffectObjectReader.LinearCurve([(0, 0.4f), (0.12f, 1.25f), (0.25f, 1), (0.8f, 1), (1, 0.6f)]);
    public RandomRange xDistanceToTravelRange = new() { min = 0.4f, max = 0.9f };
    public RandomRange yDistanceToTravelRange = new() { min = 1.2f, max = 1.8f };

    [NonSerialized] private float _t;
    [NonSerialized] private Vector3 _startPosition;
    [NonSerialized] private WorldText? _text;
    [NonSerialized] private float _xDistanceToTravel;
    [NonSerialized] private float _yDistanceToTravel;

    public string Text => _text?.text ?? "";

    protected override void Awake() => _text = GetComponentInChildren<WorldText>(true);

    protected override void OnEnable()
    {
        _t = 0;
        _startPosition = transform.position;
        _xDistanceToTravel = xDistanceToTravelRange.Value;
        _yDistanceToTravel = yDistanceToTravelRange.Value;
        Step(0);
    }

    protected override void Update() => Step(Time.deltaTime);

    private void Step(float dt)
    {
        var u = animationLength > 0 ? _t / animationLength : 1;
        transform.localScale = new Vector3(scaleCurve.Evaluate(u));
        var s = directionOfAttack == Direction.Left ? -1 : 1;
        transform.position = _startPosition + new Vector3(s * xCurve.Evaluate(u) * _xDistanceToTravel, yCurve.Evaluate(u) * _yDistanceToTravel, 0);
        _t += dt;
        if (_t > animationLength) gameObject.SetActive(false);
    }

    public void Set(string text)
    {
        if (_text != null) _text.text = text;
    }
}

/// <summary>Sizes a blood spray by the hit's damage and the unit's height, with a little random placement.</summary>
public sealed class BloodSprayScaler : Behaviour
{
    /// <summary>Low and high uniform scale.</summary>
    public Vector2 bloodScaleRange = new(0.6f, 1.6f);
    public Vector2 damageAmountRange = new(5, 60);
    public Vector2 unitHeightRange = new(1, 4);
    public float randomDifference = 0.1f;

    public void Set(float damage, float height)
    {
        var f = Mathf.Clamp01((Mathf.InverseLerp(damageAmountRange.X, damageAmountRange.Y, damage) + Mathf.InverseLerp(unitHeightRange.X, unitHeightRange.Y, height)) / 2);
        transform.localScale = new Vector3(Mathf.Lerp(bloodScaleRange.X, bloodScaleRange.Y, f));
        transform.localPosition += new Vector3(EngineRandom.Range(-randomDifference, randomDifference), EngineRandom.Range(-randomDifference, randomDifference), 0);
    }
}

public enum WarningShape { Circle, Box }

/// <summary>A warning area sized by its event's radius: a circle scales on every axis, a box along x only.</summary>
public sealed class WarningArea : Behaviour, ScaleToRadius
{
    public WarningShape shape = WarningShape.Circle;

    public void Setup(Deterministic.Fixed radius)
    {
        var r = radius.ToFloat();
        transform.localScale = shape == WarningShape.Circle ? new Vector3(r) : transform.localScale with { X = r };
    }
}

/// <summary>Pulls every live particle of its system toward <see cref="target"/>, in the system's simulation space.</summary>
public sealed class HomingParticles : Behaviour
{
    public Transform? target;
    public float force = 10;
    [NonSerialized] private Particle[] _particles = [];

    protected override void LateUpdate()
    {
        if (target is null || GetComponent<ParticleSystem>() is not { } system) return;
        var goal = system.simulationSpace switch
        {
            ParticleSystemSimulationSpace.Local => system.transform.InverseTransformPoint(target.position),
            ParticleSystemSimulationSpace.World => target.position,
            ParticleSystemSimulationSpace.Custom => (system.customSimulationSpace ?? system.transform).InverseTransformPoint(target.position),
            var other => throw new InvalidOperationException($"Unsupported simulation space '{other}'."),
        };
        if (_particles.Length < system.particleCount) _particles = new Particle[system.maxParticles];
        var n = system.GetParticles(_particles);
        var step = force * Time.deltaTime;
        for (var i = 0; i < n; i++)
        {
            var toward = goal - _particles[i].position;
            if (toward.LengthSquared() > 1e-8f) _particles[i].velocity += Vector3.Normalize(toward) * step;
        }
        system.SetParticles(_particles, n);
    }
}
