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
    public const string BoundsColliderTag = "BoundsCollider";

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

        // The battlefield view scrolls over this extent; the view finds it by its tag once the map scene is up.
        var bounds = new GameObject("Bounds") { tag = BoundsColliderTag };
        bounds.AddComponent<BoundsExtent>().Size = new Vector2(maxX - minX, map.Bounds.MaxY.ToFloat() - map.Bounds.MinY.ToFloat());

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
        vc.Damping = 0.15f;
        vc.Lens = new LensSettings { Orthographic = true, OrthographicSize = DefaultOrthographicSize, NearClipPlane = 0.3f, FarClipPlane = 1000, FieldOfView = 60 };

        var updater = new GameObject("Entity Views").AddComponent<VallorinEntityViewUpdater>();
        updater.Views = views;
        var effects = MatchEffects.AddTo(views);
        Sounds.MatchSounds.AddTo();
        // An arrow that strikes a body shows the hit's damage effect where it struck.
        new GameObject("Arrow Stick In Body Manager").AddComponent<ArrowStickInBodyManager>().spawnDamagedEffect = (frame, unit, _, hit) => effects.SpawnDamagedEffect(frame, unit, hit);
    }

    private static void Background(float x0, float x1, float depth)
    {
        static Vector2[] Quad(float ax, float ay, float bx, float by) => [new(ax, ay), new(bx, ay), new(bx, by), new(ax, by)];
        var ridge = new List<Vector2>();
        for (var x = x0; x <= x1; x += 6) ridge.Add(new Vector2(x * 100, 700 + 260 * MathF.Sin(x * 0.23f) + 120 * MathF.Sin(x * 0.61f)));
        // The field: its far edge is where the deepest rows stand.
        var fieldTop = (depth * EntityViewSynchroniser.DepthLift + 0.6f) * 100;
        var frontTop = (-depth * EntityViewSynchroniser.DepthLift - 0.4f) * 100;
        // The bands meet edge to edge instead of each being painted over the one behind it, so every pixel of the
        // background is filled once: a software rasteriser pays per pixel drawn. Shared edges have the same corners,
        // so the picture is the one the stacked bands gave. The hills stop at the field only where they stand above it.
        var hillsFoot = ridge.TrueForAll(p => p.Y > fieldTop) ? fieldTop : -2000;
        List<Vector2> hills = [new(x0 * 100, hillsFoot), .. ridge, new(x1 * 100, hillsFoot)];
        List<Vector2> sky = [.. ridge, new(x1 * 100, hillsFoot), new(x1 * 100, 2600), new(x0 * 100, 2600)];
        var rig = PlaceholderRigs.Prop("map-background",
        [
            (sky, Color.FromHex("#A8D0EC"), false),
            (hills, Color.FromHex("#7FA070"), false),
            (Quad(x0 * 100, frontTop, x1 * 100, fieldTop), Color.FromHex("#8DB060"), false),
            (Quad(x0 * 100, -2000, x1 * 100, frontTop), Color.FromHex("#6E8A48"), false),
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
/// Eases the camera dolly to where the fighting is: the middle between the two armies' leading military units
/// (miners stay home and would pin the shot to a base). When the armies are too far apart for one shot, the shot
/// follows the army that has marched furthest from its base, with room ahead of its front; with one army only,
/// its front. The lens opens, within bounds, to keep both fronts in the shot, and the dolly stays inside the map.
/// </summary>
public sealed class DollyFollowsBattle : FrameView
{
    public float minX;
    public float maxX;
    public float ease = 1.5f;
    private int _lastTick;
    private Camera? _camera;

    protected override void Update()
    {
        if (PredictedFrame is not { } frame) return;
        // The main camera is found by walking the scene, which with a battle's views costs more than the rest of
        // this update; the one found is kept while it is still the main camera.
        if (_camera is not { IsDestroyed: false, isActiveAndEnabled: true } kept || !kept.CompareTag("MainCamera")) _camera = Camera.main;
        var aspect = _camera is { } main ? MathF.Max(0.1f, main.aspect) : 16f / 9;
        if (Target(frame, aspect) is not var (target, halfWidth)) return;
        // Eased over the match's own time as well, so a match played faster does not leave the shot behind.
        var played = _lastTick > 0 ? Math.Max(0, frame.Number - _lastTick) * frame.DeltaTime.ToFloat() : 0;
        // The first shot is taken where the armies are, so a scene opened on a running match does not pan in from the middle.
        var k = _lastTick == 0 ? 1 : 1 - MathF.Exp(-ease * MathF.Max(Time.deltaTime, played));
        _lastTick = frame.Number;
        var p = transform.position;
        transform.position = p with { X = p.X + (target - p.X) * k };
        if (VirtualCamera.FindWithTag(MapScenes.MainVirtualCameraTag) is { } shot)
        {
            var size = LensSize(halfWidth, aspect);
            shot.Lens.OrthographicSize += (size - shot.Lens.OrthographicSize) * k;
        }
    }

    /// <summary>The dolly's goal and the half width the shot should show, or nothing while no unit stands.</summary>
    private (float X, float HalfWidth)? Target(Simulation.Frame frame, float aspect)
    {
        var fronts = new Fronts();
        var anyFront = new Fronts();
        if (VallorinEntityViewUpdater.Instance is not { } updater) return null;
        // The table's own enumerator: through the read-only interface each frame would put one on the heap.
        foreach (var view in updater.ActiveViewValues)
        {
            var entity = view.EntityRef;
            if (view.ViewName != ViewLibrary.Unit || !frame.TryGet<Simulation.TeamMember>(entity, out var member)) continue;
            var x = view.transform.position.X;
            anyFront.Add(member.Side, x);
            // Whether a unit is military is a search of its tags, asked only of a unit that would move its army's front.
            if (fronts.WouldMove(member.Side, x) && Simulation.Systems.TeamSystem.IsMilitary(frame, entity)) fronts.Add(member.Side, x);
        }
        if (!fronts.Left.HasValue && !fronts.Right.HasValue) fronts = anyFront;
        return Shot(fronts.Left, fronts.Right, minX, maxX, aspect);
    }

    /// <summary>
    /// Where the shot goes and the half width it should show (0: the default lens), from the left army's rightmost
    /// and the right army's leftmost unit; nothing when neither army stands.
    /// </summary>
    public static (float X, float HalfWidth)? Shot(float? leftFront, float? rightFront, float minX, float maxX, float aspect)
    {
        float target, halfWidth = 0;
        if (leftFront is { } left && rightFront is { } right)
        {
            halfWidth = MathF.Abs(right - left) / 2 + 4;
            target = (left + right) / 2;
            if (halfWidth / aspect > MapScenes.WidestOrthographicSize)
            {
                // Still marching: the army deeper into the field is where the next fight begins.
                var lead = MapScenes.DefaultOrthographicSize * aspect * 0.35f;
                target = left - minX >= maxX - right ? left + lead : right - lead;
                halfWidth = 0;
            }
        }
        else if (leftFront is { } onlyLeft) target = onlyLeft;
        else if (rightFront is { } onlyRight) target = onlyRight;
        else return null;
        // A map narrower than the margins keeps the shot at its middle.
        var margin = MathF.Min(10, (maxX - minX) / 2);
        return (Math.Clamp(target, minX + margin, maxX - margin), halfWidth);
    }

    /// <summary>The lens's half height for a shot of <paramref name="halfWidth"/>: the default, opened up to the widest.</summary>
    public static float LensSize(float halfWidth, float aspect) =>
        Math.Clamp(halfWidth / aspect, MapScenes.DefaultOrthographicSize, MapScenes.WidestOrthographicSize);

    /// <summary>Each side's leading unit: the left army's rightmost, the right army's leftmost.</summary>
    private struct Fronts
    {
        public float? Left;
        public float? Right;

        /// <summary>False only where <see cref="Add"/> would leave the fronts exactly as they are.</summary>
        public readonly bool WouldMove(Simulation.Side side, float x) => side switch
        {
            Simulation.Side.Left => !(Left is { } l && x < l),
            Simulation.Side.Right => !(Right is { } r && x > r),
            _ => false,
        };

        public void Add(Simulation.Side side, float x)
        {
            if (side == Simulation.Side.Left) Left = Left is { } l ? MathF.Max(l, x) : x;
            else if (side == Simulation.Side.Right) Right = Right is { } r ? MathF.Min(r, x) : x;
        }
    }
}

/// <summary>The world's extent for the battlefield view, on the object tagged "BoundsCollider": its width along x and depth.</summary>
public sealed class BoundsExtent : Behaviour
{
    public Vector2 Size;
}
