using System.Numerics;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.Cameras;
using Vallorin.Engine.Skeleton;

namespace Vallorin.Presentation;

/// <summary>
/// One scene per map: a background, the camera dolly (tagged "CameraDolly") that the main virtual camera follows,
/// and the entity view updater that draws the match. The scene is registered under the map's scene name.
/// </summary>
public static class MapScenes
{
    public const string DollyTag = "CameraDolly";
    public const string MainVirtualCameraTag = "MainVirtualCamera";

    /// <summary>Half the visible height in world units: a unit stands about 48 pixels tall at 1280×720.</summary>
    public const float DefaultOrthographicSize = 12;

    /// <summary>The widest the battle camera opens to keep both front lines in the shot (units still about 40 pixels).</summary>
    public const float WidestOrthographicSize = 14;

    /// <summary>The camera's height over the dolly: the ground line sits about a third up the screen.</summary>
    public const float CameraHeight = 4.5f;

    /// <summary>Registers a scene for every map of the catalogue; the updater of each draws with <paramref name="views"/>.</summary>
    public static void Register(Engine.Engine engine, AssetCatalog assets, ViewLibrary views)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(assets);
        foreach (var map in assets.Assets.OfType<BattleMap>())
            if (map.Scene.Length > 0) engine.Scenes.Register(map.Scene, scene => Build(map, views));
    }

    public static void Build(BattleMap map, ViewLibrary views)
    {
        ArgumentNullException.ThrowIfNull(map);
        var minX = map.Bounds.MinX.ToFloat();
        var maxX = map.Bounds.MaxX.ToFloat();
        Background(minX - 30, maxX + 30, map.Bounds.MaxY.ToFloat());

        var dolly = new GameObject("Camera Dolly") { tag = DollyTag };
        dolly.transform.position = new Vector3((minX + maxX) / 2, 0, 0);
        var follow = dolly.AddComponent<DollyFollowsBattle>();
        follow.minX = minX;
        follow.maxX = maxX;

        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = DefaultOrthographicSize;
        camera.backgroundColor = Color.FromHex("#9CC8E8");
        cameraObject.transform.position = new Vector3(dolly.transform.position.X, CameraHeight, -20);
        cameraObject.AddComponent<CameraBrain>();

        var shot = new GameObject("Main Virtual Camera") { tag = MainVirtualCameraTag };
        shot.transform.position = cameraObject.transform.position;
        var vc = shot.AddComponent<VirtualCamera>();
        vc.Follow = dolly.transform;
        vc.FollowOffset = new Vector3(0, CameraHeight, -20);
        vc.Damping = 0.6f;
        vc.Lens = new LensSettings { Orthographic = true, OrthographicSize = DefaultOrthographicSize, NearClipPlane = 0.3f, FarClipPlane = 1000, FieldOfView = 60 };

        var updater = new GameObject("Entity Views").AddComponent<VallorinEntityViewUpdater>();
        updater.Views = views;
    }

    private static void Background(float x0, float x1, float depth)
    {
        static Vector2[] Quad(float ax, float ay, float bx, float by) => [new(ax, ay), new(bx, ay), new(bx, by), new(ax, by)];
        var hills = new List<Vector2> { new(x0 * 100, -2000) };
        for (var x = x0; x <= x1; x += 6) hills.Add(new Vector2(x * 100, 700 + 260 * MathF.Sin(x * 0.23f) + 120 * MathF.Sin(x * 0.61f)));
        hills.Add(new Vector2(x1 * 100, -2000));
        var rig = PlaceholderRigs.Prop("map-background",
        [
            (Quad(x0 * 100, -2000, x1 * 100, 2600), Color.FromHex("#A8D0EC"), false),
            (hills, Color.FromHex("#7FA070"), false),
            // The field: its far edge is where the deepest rows stand.
            (Quad(x0 * 100, -2000, x1 * 100, (depth * EntityViewSynchroniser.DepthLift + 0.6f) * 100), Color.FromHex("#8DB060"), false),
            (Quad(x0 * 100, -2000, x1 * 100, (-depth * EntityViewSynchroniser.DepthLift - 0.4f) * 100), Color.FromHex("#6E8A48"), false),
        ]);
        var go = new GameObject("Background");
        go.transform.position = new Vector3(0, 0, 50);
        var skeleton = go.AddComponent<SkeletonComponent>();
        skeleton.scale = UnitViewBuilder.RigScale;
        skeleton.Initialize(rig);
        skeleton.skeletonRenderer.sortingOrder = -100;
    }
}

/// <summary>
/// Eases the camera dolly to the middle between the two sides' front units (one side's front when the other has
/// none), kept inside the map, and opens the main virtual camera's lens, within bounds, to keep both fronts in the shot.
/// </summary>
public sealed class DollyFollowsBattle : FrameView
{
    public float minX;
    public float maxX;
    public float ease = 1.5f;

    protected override void Update()
    {
        if (PredictedFrame is not { } frame) return;
        float left = float.NegativeInfinity, right = float.PositiveInfinity;
        foreach (var (entity, view) in VallorinEntityViewUpdater.AllUnits)
        {
            if (view.ViewName != ViewLibrary.Unit || !frame.TryGet<Simulation.TeamMember>(entity, out var member)) continue;
            var x = view.transform.position.X;
            if (member.Side == Simulation.Side.Left) left = MathF.Max(left, x);
            else if (member.Side == Simulation.Side.Right) right = MathF.Min(right, x);
        }
        if (float.IsNegativeInfinity(left) && float.IsPositiveInfinity(right)) return;
        var target = float.IsNegativeInfinity(left) ? right : float.IsPositiveInfinity(right) ? left : (left + right) / 2;
        var aspect = Camera.main is { } main ? MathF.Max(0.1f, main.aspect) : 16f / 9;
        // Fronts too far apart for one shot: the watcher's own (left) side is shown, its front a little right of centre.
        if (!float.IsInfinity(left) && !float.IsInfinity(right) && ((right - left) / 2 + 4) / aspect > MapScenes.WidestOrthographicSize)
            target = left - MapScenes.DefaultOrthographicSize * aspect * 0.3f;
        target = Math.Clamp(target, minX + 10, maxX - 10);
        var k = 1 - MathF.Exp(-ease * Time.deltaTime);
        var p = transform.position;
        transform.position = p with { X = p.X + (target - p.X) * k };
        if (VirtualCamera.FindWithTag(MapScenes.MainVirtualCameraTag) is { } shot && Camera.main is { } camera)
        {
            var halfWidth = float.IsInfinity(left) || float.IsInfinity(right) ? 0 : (right - left) / 2 + 4;
            var size = Math.Clamp(halfWidth / MathF.Max(0.1f, camera.aspect), MapScenes.DefaultOrthographicSize, MapScenes.WidestOrthographicSize);
            shot.Lens.OrthographicSize += (size - shot.Lens.OrthographicSize) * k;
        }
    }
}
