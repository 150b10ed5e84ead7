using System.Numerics;
using Vallorin.Engine;
using Vallorin.Engine.UI;

namespace Vallorin.Framework.UI;

/// <summary>
/// Scales its object by the screen's shape when it starts: <see cref="minScale"/> on screens as wide as
/// <see cref="minAspectRatio"/> or wider, <see cref="maxScale"/> on screens as narrow as <see cref="maxAspectRatio"/>
/// or narrower, and in between by the aspect.
/// </summary>
public sealed class ScaleWithAspectRatio : Behaviour
{
    public float minScale = 1;
    public float maxScale = 1;
    public float minAspectRatio = 2.165f;
    public float maxAspectRatio = 1.33f;

    protected override void Start()
    {
        if (Camera.main is not { } camera) return;
        var t = Mathf.InverseLerp(minAspectRatio, maxAspectRatio, camera.aspect);
        var scale = minScale + (maxScale - minScale) * t;
        transform.localScale = new Vector3(scale, scale, scale);
    }
}

/// <summary>Puts the interface layer on its object into a sorting layer and order when it starts.</summary>
public sealed class CanvasLayerFixer : Behaviour
{
    public string layerToChangeTo = "Default";
    public int layerOrder = 20;

    protected override void Start()
    {
        if (GetComponent<Canvas>() is not { } canvas) return;
        canvas.sortingLayerName = layerToChangeTo;
        canvas.sortingOrder = layerOrder;
    }
}

/// <summary>Keeps its camera on exactly while no other camera is on: a fallback view while a scene with its own camera is away.</summary>
public sealed class CameraActiveIfNoOtherCameras : Behaviour
{
    [NonSerialized] private Camera? _camera;

    protected override void Awake() => _camera = GetComponent<Camera>();

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (_camera is null) return;
        // Only enabled cameras on active objects are listed, so this one drops out while it is off.
        var others = Camera.allCameras.Any(c => c != _camera);
        _camera.enabled = !others;
    }
}

/// <summary>A development-time object: it removes itself outside the development editor, so in the game it does nothing.</summary>
public sealed class DebugInputManager : Behaviour
{
    protected override void Awake()
    {
        if (!Application.isEditor) Destroy(gameObject);
    }
}

/// <summary>A marker without behaviour, kept so that scenes authored with it still load.</summary>
public sealed class IOSNotificationManager : Behaviour;
