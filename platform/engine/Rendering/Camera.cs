using System.Numerics;
using System.Runtime.CompilerServices;

namespace Vallorin.Engine;

/// <summary>
/// A view of the world: it looks along its transform's forward (+z), x right, y up. Projection follows the lens
/// (vertical field of view, or orthographic half-height); screen points are pixels from the bottom-left corner.
/// </summary>
public sealed class Camera : Behaviour
{
    public bool orthographic;
    /// <summary>Half the visible height in world units when orthographic.</summary>
    public float orthographicSize = 5f;
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    /// <summary>Order among cameras: lower draws first.</summary>
    public float depth;
    public Color backgroundColor = Color.black;
    /// <summary>The part of the screen the camera covers, in viewport units.</summary>
    public Rect rect = new(0, 0, 1, 1);

    [NonSerialized] private float? _aspect;

    public int pixelWidth => Math.Max(1, (int)(gameObject.engine.Backend.Window.Width * rect.width));
    public int pixelHeight => Math.Max(1, (int)(gameObject.engine.Backend.Window.Height * rect.height));

    /// <summary>Width over height; follows the window unless set.</summary>
    public float aspect
    {
        get => _aspect ?? pixelWidth / (float)pixelHeight;
        set => _aspect = value;
    }

    public void ResetAspect() => _aspect = null;

    // Each engine's woken cameras that are not destroyed: a few, where the scenes hold thousands of objects.
    private static readonly ConditionalWeakTable<Engine, List<Camera>> Woken = new();

    protected internal override void Awake() => Woken.GetOrCreateValue(gameObject.engine).Add(this);

    protected internal override void OnDestroy()
    {
        if (Woken.TryGetValue(gameObject.engine, out var cameras)) cameras.Remove(this);
    }

    /// <summary>
    /// The enabled camera tagged "MainCamera" on an active object, if any: the lowest in depth, and of equal depths the
    /// first the scenes list. Views ask for it every frame, so it is picked among the woken cameras; only a tie in depth
    /// needs the listing order, which only a walk of the scenes gives.
    /// </summary>
    public static Camera? main => MainOf(Engine.Current);

    /// <summary>The main camera of <paramref name="engine"/>, as <see cref="main"/> picks it.</summary>
    internal static Camera? MainOf(Engine engine)
    {
        Camera? best = null;
        var walk = false;
        if (Woken.TryGetValue(engine, out var cameras))
            foreach (var c in cameras)
            {
                if (!c.isActiveAndEnabled || !c.CompareTag("MainCamera")) continue;
                if (float.IsNaN(c.depth) || (best != null && c.depth == best.depth)) walk = true;
                else if (best is null || c.depth < best.depth) best = c;
            }
        return walk ? InOrder(engine).FirstOrDefault(c => c.CompareTag("MainCamera")) : best;
    }

    /// <summary>Enabled cameras on active objects, in engine order (depth, then creation).</summary>
    public static Camera[] allCameras => [.. InOrder(Engine.Current)];

    private static List<Camera> InOrder(Engine engine)
    {
        var cameras = new List<Camera>();
        engine.Scenes.CollectComponents(cameras, includeInactive: false);
        return InDrawOrder(cameras);
    }

    /// <summary>Sorts cameras in place by depth; equal depths keep their listing order.</summary>
    internal static List<Camera> InDrawOrder(List<Camera> cameras)
    {
        // Insertion sort: stable, allocation-free, and there are only a few cameras.
        for (var i = 1; i < cameras.Count; i++)
        {
            var c = cameras[i];
            var at = i;
            while (at > 0 && cameras[at - 1].depth > c.depth) at--;
            if (at == i) continue;
            cameras.RemoveAt(i);
            cameras.Insert(at, c);
        }
        return cameras;
    }

    /// <summary>World to view: the inverse of the camera's pose (its scale ignored).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var pose = Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);
            return Matrix4x4.Invert(pose, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    /// <summary>Viewport point (0..1 across the camera's rectangle) and the distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world) => new CameraView(this).WorldToViewportPoint(world);

    public Vector3 WorldToScreenPoint(Vector3 world) => new CameraView(this).WorldToScreenPoint(world);

    /// <summary>The world point at viewport (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        // The ray's direction has length 1 along forward, so z in front is z times the direction.
        var ray = ViewportPointToRay(viewport);
        return ray.origin + ray.direction * viewport.Z;
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewport(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(ScreenToViewport(new Vector3(screen, 0)));

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>A ray from the camera through a viewport point; its direction is scaled to length 1 along forward.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var x = viewport.X * 2 - 1;
        var y = viewport.Y * 2 - 1;
        var rot = transform.rotation;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        if (orthographic)
        {
            var origin = transform.position + right * (x * orthographicSize * aspect) + up * (y * orthographicSize);
            return new Ray(origin, forward);
        }
        var t = MathF.Tan(fieldOfView * Mathf.Deg2Rad / 2);
        return new Ray(transform.position, forward + right * (x * t * aspect) + up * (y * t));
    }

    private Vector3 ScreenToViewport(Vector3 screen)
    {
        var window = gameObject.engine.Backend.Window;
        return new Vector3((screen.X / window.Width - rect.x) / rect.width, (screen.Y / window.Height - rect.y) / rect.height, screen.Z);
    }
}
