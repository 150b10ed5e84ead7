using System.Numerics;
using Vallorin.Engine;
using Vallorin.Framework.Utilities;

namespace Vallorin.Presentation;

/// <summary>Turns about its z axis by <see cref="speed"/> degrees a second.</summary>
public sealed class SimpleSpin : Behaviour
{
    public float speed = 90;

    protected override void Update() => transform.Rotate(new Vector3(0, 0, speed * Time.deltaTime));
}

/// <summary>
/// Turns about z by a random speed each rendered frame (not scaled by frame time), drawn at start or anew every
/// frame; a share of them turn the other way.
/// </summary>
public sealed class SimpleSpinRandomized : Behaviour
{
    public float minSpeed = 1;
    public float maxSpeed = 3;
    public bool constantlyRandom;
    public bool randomizeDirectionOnStart;
    public float speed;
    public int percentChanceOfRandom = 10;

    protected override void Start()
    {
        if (randomizeDirectionOnStart && EngineRandom.Range(0, 100) < percentChanceOfRandom)
        {
            minSpeed = -minSpeed;
            maxSpeed = -maxSpeed;
        }
        speed = EngineRandom.Range(minSpeed, maxSpeed);
    }

    protected override void Update()
    {
        if (constantlyRandom) speed = EngineRandom.Range(minSpeed, maxSpeed);
        transform.Rotate(new Vector3(0, 0, speed));
    }
}

public enum GlowState { Increasing = 0, Decreasing = 1, Idle = 2 }

/// <summary>A sprite that now and then brightens to <see cref="maxOpacity"/> and slowly fades back to <see cref="minOpacity"/>.</summary>
public sealed class SpriteRendererGlow : Behaviour
{
    public float minOpacity = 0.2f;
    public float maxOpacity = 1;
    public float maxTimeBetween = 4;
    public float glowSpeed = 1;
    public SpriteRenderer? glow;
    public float elapsedTime;
    public GlowState state = GlowState.Idle;
    [NonSerialized] public Color speed;

    protected override void Start()
    {
        glow = GetComponent<SpriteRenderer>();
        speed = new Color(0, 0, 0, glowSpeed);
        elapsedTime = maxTimeBetween;
        state = GlowState.Idle;
    }

    protected override void Update()
    {
        if (glow is null) return;
        var alpha = GlowStep.Next(ref state, ref elapsedTime, glow.color.a, minOpacity, maxOpacity, maxTimeBetween, glowSpeed, glowSpeed / 2, Time.deltaTime);
        glow.color = glow.color.WithAlpha(alpha);
    }
}

/// <summary>One frame of a glow: rising to the top, then waiting while it fades, then rising again.</summary>
public static class GlowStep
{
    public static float Next(ref GlowState state, ref float elapsedTime, float alpha, float min, float max, float maxTimeBetween, float rise, float fade, float dt)
    {
        if (state == GlowState.Increasing)
        {
            if (alpha < max) alpha += rise * dt;
            else
            {
                elapsedTime = EngineRandom.Range(0f, maxTimeBetween);
                state = GlowState.Idle;
            }
        }
        else
        {
            elapsedTime -= dt;
            if (alpha > min) alpha -= fade * dt;
            if (elapsedTime <= 0) state = GlowState.Increasing;
        }
        return alpha;
    }
}

/// <summary>Always faces the camera (the main one when none is set).</summary>
public sealed class Billboard : Behaviour
{
    public Camera? _camera;

    protected override void LateUpdate()
    {
        var camera = _camera.Exists() ? _camera : Camera.main;
        if (camera != null) transform.rotation = camera.transform.rotation;
    }
}

/// <summary>Destroys its object <see cref="timeToDestroy"/> seconds after it starts.</summary>
public sealed class SelfDestroy : Behaviour
{
    public float timeToDestroy = 2;

    protected override void Start() => Destroy(gameObject, timeToDestroy);
}

/// <summary>The same, except that a time of 0 keeps the object.</summary>
public sealed class SelfDestruct : Behaviour
{
    public float selfdestruct_in = 4;

    protected override void Start()
    {
        if (selfdestruct_in != 0) Destroy(gameObject, selfdestruct_in);
    }
}

/// <summary>Keeps its x under the main camera's, late in each frame, so a backdrop never scrolls away.</summary>
public sealed class FixBackgroundToCameraX : Behaviour
{
    protected override void LateUpdate()
    {
        if (Camera.main is { } camera) transform.position = transform.position with { X = camera.transform.position.X };
    }
}

/// <summary>Drifts toward -x at a speed drawn at start, and wraps from the left mark to the right one.</summary>
public sealed class Cloud : Behaviour
{
    public Transform? left;
    public Transform? right;
    public float speedMin = 0.2f;
    public float speedMax = 0.6f;
    [NonSerialized] private float _speed;

    protected override void Start() => _speed = EngineRandom.Range(speedMin, speedMax);

    protected override void Update()
    {
        var p = transform.position;
        p.X -= _speed * Time.deltaTime;
        if (left != null && right != null && p.X < left.position.X) p.X = right.position.X;
        transform.position = p;
    }
}

/// <summary>Base of the scatter-art randomisers: each runs once at start unless told not to, or from tools.</summary>
public class Randomize : Behaviour
{
    public bool executeAtRuntime = true;

    protected override void Start()
    {
        if (executeAtRuntime) ExecuteRandomize();
    }

    public virtual void ExecuteRandomize()
    {
    }
}

/// <summary>A normal spread of its local position around the parent, then flagged as not moving.</summary>
public sealed class RandomizePosition : Randomize
{
    public Vector3 axisVariation = new(1, 0, 1);

    public override void ExecuteRandomize()
    {
        transform.localPosition = new Vector3(
            GaussianRandom.NormalRandom(0, axisVariation.X),
            GaussianRandom.NormalRandom(0, axisVariation.Y),
            GaussianRandom.NormalRandom(0, axisVariation.Z));
        gameObject.isStatic = true;
    }
}

/// <summary>A random uniform scale, shaped by distance from the parent.</summary>
public sealed class RandomizeScale : Randomize
{
    public float minScale = 0.9f;
    public float maxScale = 1.1f;
    public AnimationCurve animationCurve = AnimationCurve.Constant(0, 1, 1);

    public override void ExecuteRandomize()
    {
        var s = EngineRandom.Range(minScale, maxScale) * animationCurve.Evaluate(transform.localPosition.Length());
        transform.localScale = new Vector3(s);
    }
}

/// <summary>One of its sprites, chosen uniformly, on its sprite renderer.</summary>
public sealed class RandomizeSprite : Randomize
{
    public Sprite[] sprites = [];

    public override void ExecuteRandomize()
    {
        if (sprites.Length > 0 && GetComponent<SpriteRenderer>() is { } renderer) renderer.sprite = sprites[EngineRandom.Range(0, sprites.Length)];
    }
}

/// <summary>Scatters 2 to 5 (by default) copies of an object around it, each randomised by the randomisers among its children.</summary>
public sealed class Duplicate : Behaviour
{
    public int minNum = 2;
    public int maxNum = 6;
    public GameObject? gameObjectToDuplicate;
    public bool executeAtRunTime = true;
    public readonly List<GameObject> _justDuplicated = [];

    protected override void Start()
    {
        if (executeAtRunTime) ExecuteDuplicate();
    }

    public void ExecuteDuplicate()
    {
        _justDuplicated.Clear();
        if (gameObjectToDuplicate is null) return;
        var n = EngineRandom.Range(minNum, maxNum);
        for (var i = 0; i < n; i++)
        {
            var copy = Instantiate(gameObjectToDuplicate, gameObjectToDuplicate.transform.parent, worldPositionStays: true);
            copy.transform.position = gameObjectToDuplicate.transform.position;
            foreach (var r in GetComponentsInChildren<Randomize>()) r.ExecuteRandomize();
            _justDuplicated.Add(copy);
        }
    }
}

/// <summary>Marks the levels' control object; no behaviour of its own.</summary>
public sealed class LevelsControl : Behaviour;
