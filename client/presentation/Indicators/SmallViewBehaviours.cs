using System.Numerics;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.Skeleton;
using Vallorin.Simulation;

namespace Vallorin.Presentation.Indicators;

/// <summary>Each rendered frame, the listed transforms take this object's local scale: children of a mirrored unit are mirrored back.</summary>
public sealed class MaintainTransformWorldOrientation : Behaviour
{
    public Transform[] transformsToMaintain = [];

    // After the unit view has turned the unit this frame.
    protected override void LateUpdate() => Apply();

    public void Apply()
    {
        var scale = transform.localScale;
        foreach (var t in transformsToMaintain)
            if (t.Exists() && t.localScale != scale) t.localScale = scale;
    }
}

/// <summary>
/// A beam from its effect to a target: point 1 is its own position, point 0 the target's. A beam enabled from a
/// pool shows no line until the frame after, when its own position is known.
/// </summary>
public sealed class LineRendererToTargetPointView : Behaviour, TargetPosition
{
    public LineRenderer? lineRenderer;

    protected override void OnEnable()
    {
        if (lineRenderer != null) lineRenderer.enabled = false;
    }

    protected override void Update()
    {
        if (lineRenderer is null || lineRenderer.enabled) return;
        if (lineRenderer.positionCount < 2) lineRenderer.positionCount = 2;
        lineRenderer.SetPosition(1, transform.position);
        lineRenderer.enabled = true;
    }

    public void Set(Vector3 position)
    {
        if (lineRenderer is null) return;
        if (lineRenderer.positionCount < 2) lineRenderer.positionCount = 2;
        lineRenderer.SetPosition(0, position);
    }

    /// <summary>The target's visual object, at its bone-set root or its own transform; an entity without one changes nothing.</summary>
    public void Set(EntityHandle entity)
    {
        if (!VallorinEntityViewUpdater.AllUnits.TryGetValue(entity, out var view) || !view.Exists()) return;
        var at = view.GetComponent<BoneTypeTransforms>() is { } bones && bones.GetBone(EffectBone.None) is { } root ? root : view.transform;
        Set(at.position);
    }
}

/// <summary>An indicator sized by a radius along x only.</summary>
public sealed class ScaleToRadiusBox : Behaviour, ScaleToRadius
{
    public void Setup(Fixed radius) => transform.localScale = transform.localScale with { X = radius.ToFloat() };
}

/// <summary>An indicator sized by a radius on every axis.</summary>
public sealed class ScaleToRadiusCircle : Behaviour, ScaleToRadius
{
    public void Setup(Fixed radius) => transform.localScale = Vector3.One * radius.ToFloat();
}

/// <summary>One timed step of a pooled effect: <see cref="start"/> at once, <see cref="trigger"/> after <see cref="time"/> seconds.</summary>
[Serializable]
public sealed class RemoveAfterTimeTriggers
{
    public float time;
    public EngineEvent start = new();
    public EngineEvent trigger = new();
}

/// <summary>
/// Restarts its timed steps on every enable (a pooled effect reused): each step's start runs at once and its
/// trigger after its time. The start steps also run once when the view is made, so on the first enable they run
/// twice. Timers belong to the object: disabling it stops none; the next enable does.
/// </summary>
public sealed class RemoveAfterTimeView : ComponentView
{
    public List<RemoveAfterTimeTriggers> triggers = [];

    protected override void Awake()
    {
        base.Awake();
        foreach (var t in triggers) t.start.Invoke();
    }

    protected override void OnEnable()
    {
        CancelInvoke();
        foreach (var t in triggers)
        {
            t.start.Invoke();
            var trigger = t.trigger;
            Invoke(trigger.Invoke, t.time);
        }
    }
}

/// <summary>A match-only part of a template: removed when the template is shown outside a running match (an army preview).</summary>
public sealed class RemoveIfOnArmyPreview : Behaviour
{
    protected override void Start()
    {
        if (MatchViewContext.Current.Game is not null) return;
        Debug.Log("Remove on army preview");
        Destroy(gameObject);
    }
}

/// <summary>On its first frame, gives the renderer on its object a sorting layer and an order.</summary>
public sealed class SetMeshSortingLayer : Behaviour
{
    public string layerName = "Default";
    public int sortingOrder;

    protected override void Start()
    {
        if (GetComponent<Renderer>() is not { } renderer) return;
        renderer.sortingLayerName = layerName;
        renderer.sortingOrder = sortingOrder;
    }
}

/// <summary>
/// Lines a panel drawn by the orthographic camera (the object tagged "OrthographicCamera") up with the point of
/// the scene the main camera shows there, at the matching depth. Without that camera the panel keeps its place.
/// </summary>
public sealed class OrthographicPositionCorrection : Behaviour
{
    public const string OrthographicCameraTag = "OrthographicCamera";

    /// <summary>The main camera's clip planes the depth mapping assumes.</summary>
    public const float Near = 0.3f;
    public const float Far = 1000;

    public Camera? _normalCamera;
    public Camera? _orthoCamera;
    public Vector3 _originalPosition;
    public GameObject? panel;
    public float factor;

    protected override void Awake()
    {
        _orthoCamera = GameObject.FindWithTag(OrthographicCameraTag)?.GetComponent<Camera>();
        _normalCamera = Camera.main;
        _originalPosition = transform.localPosition;
        panel = gameObject;
    }

    protected override void OnEnable() => Correct();

    protected override void LateUpdate() => Correct();

    public void Correct()
    {
        if (_orthoCamera is null || _normalCamera is null) return;
        transform.localPosition = _originalPosition;
        var world = transform.parent is { } parent ? parent.TransformPoint(_originalPosition) : _originalPosition;
        var viewport = _normalCamera.WorldToViewportPoint(world);
        transform.position = _orthoCamera.ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, OrthographicDistance(viewport.Z, factor)));
    }

    /// <summary>The orthographic camera's distance whose depth matches the perspective depth at <paramref name="z"/>.</summary>
    public static float OrthographicDistance(float z, float factor)
    {
        var depth = (Far + Near) / (Far - Near) - 2 * Far * Near / (Far - Near) / z;
        return (depth + 1) / 2 * (Far - Near) + Near + factor;
    }
}

/// <summary>The dust of a sliding unit: its particles run exactly while the unit slides.</summary>
public sealed class SlideDustView : ComponentChildView<Movement>
{
    private ParticleSystem? _particleSystem;
    private bool _isEnabled;

    public bool IsEnabled => _isEnabled;

    protected override void Awake() => _particleSystem = GetComponent<ParticleSystem>();

    protected override void OnEnable()
    {
        _particleSystem?.Stop(true, ParticleSystemStopBehavior.StopEmitting);
        _isEnabled = false;
    }

    protected override void ComponentUpdate(Movement component) => Slide(component.IsSliding);

    public void Slide(bool sliding)
    {
        if (sliding == _isEnabled) return;
        _isEnabled = sliding;
        if (sliding) _particleSystem?.Play(true);
        else _particleSystem?.Stop(true, ParticleSystemStopBehavior.StopEmitting);
    }
}
