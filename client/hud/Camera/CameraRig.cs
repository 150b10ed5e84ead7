using System.Numerics;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.Cameras;
using Vallorin.Engine.UI;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Presentation;
using Vallorin.Simulation;

namespace Vallorin.Hud;

/// <summary>
/// The map scene's shots around the battlefield shot: a wide intro until the match starts, a closer shot while a unit
/// is controlled or a cinematic pan runs, and the game-over shot on the fallen base; the blends between them; the lens
/// fitted to the window's shape; and the fog band. Built with the match interface, once the map scene is up.
/// </summary>
public static class CameraRig
{
    public const string IntroShot = "Intro Camera";
    public const string ControlShot = "Controlled Unit Camera";
    public const string SpeechShot = "Speech Camera";
    public const string GameOverShot = "Game Over Camera";

    /// <summary>Half heights across desktop windows 1.6 to 2.4 times as wide as high: 40 to about 53 units of field across.</summary>
    /// <summary>The intro's largest lens: from its height of 3 it reaches the top of the sky and the bottom of the grass.</summary>
    public const float IntroLargestSize = 23;

    public const float NarrowOrthographicSize = 12.5f;
    public const float WideOrthographicSize = 11;

    /// <summary>The narrowest and widest window shapes the lens is fitted for; narrower or wider windows take the end values.</summary>
    public const float NarrowAspect = 1.6f;
    public const float WideAspect = 2.4f;

    public static void Build(ScrollCanvas scroll, VoidEventChannel screenChanged)
    {
        ArgumentNullException.ThrowIfNull(scroll);
        var dolly = GameObject.FindWithTag(MapScenes.DollyTag)?.transform;
        var mainCamera = Camera.main;
        var battlefield = VirtualCamera.FindWithTag(MapScenes.MainVirtualCameraTag);
        if (dolly is null || mainCamera is null || battlefield is null) return;
        var rig = new GameObject("Camera Rig");
        battlefield.Priority = CameraPriority.Battlefield;
        var lens = battlefield.Lens;

        // The whole field from base to base in a wide window; in a narrower one as much of it as the sky is high.
        var intro = Shot(rig.transform, IntroShot, lens with { OrthographicSize = IntroLargestSize }, new Vector3(0, 3, -20), Fixed(rig.transform, "Battlefield Centre", 0));
        intro.gameObject.AddComponent<IntroCameraPriorityView>();
        if (GameObject.FindWithTag(MapScenes.BoundsColliderTag)?.GetComponent<BoundsExtent>() is { } field)
        {
            var fit = intro.gameObject.AddComponent<FitWholeWidth>();
            fit.width = field.Size.X;
            fit.largestSize = IntroLargestSize;
        }
        intro.Priority = CameraPriority.Top;
        var control = Shot(rig.transform, ControlShot, lens with { OrthographicSize = 10 }, new Vector3(0, MapScenes.CameraHeight - 0.8f, -20), dolly);
        control.gameObject.AddComponent<PriorityDuringUserControl>();
        var speech = Shot(rig.transform, SpeechShot, lens with { OrthographicSize = 9 }, new Vector3(0, MapScenes.CameraHeight - 1.2f, -20), dolly);
        speech.gameObject.AddComponent<PriorityDuringSpeechView>();
        var fallen = new GameObject("Fallen Base");
        fallen.transform.SetParent(rig.transform);
        fallen.AddComponent<FollowFallenBase>();
        var end = Shot(rig.transform, GameOverShot, lens with { OrthographicSize = 8 }, new Vector3(0, MapScenes.CameraHeight - 1.5f, -20), fallen.transform);
        end.gameObject.AddComponent<PriorityDuringGameOver>().gameOverSequenceData = Match.MatchAssets.Current.gameOverSequenceData;

        if (mainCamera.GetComponent<CameraBrain>() is { } brain)
        {
            brain.CustomBlends = new CameraBlendSettings(
            [
                new CustomBlend(CameraBlendSettings.AnyCamera, ControlShot, new CameraBlendDefinition(CameraBlendStyle.EaseInOut, 0.6f)),
                new CustomBlend(ControlShot, CameraBlendSettings.AnyCamera, new CameraBlendDefinition(CameraBlendStyle.EaseInOut, 0.6f)),
                new CustomBlend(CameraBlendSettings.AnyCamera, GameOverShot, new CameraBlendDefinition(CameraBlendStyle.EaseInOut, 1.5f)),
            ]);
        }

        var scaler = rig.AddComponent<CameraPerspectiveScaler>();
        scaler.mainVirtualCamera = battlefield;
        scaler.minOrtho = NarrowOrthographicSize;
        scaler.maxOrtho = WideOrthographicSize;
        scaler.minAspectRatio = NarrowAspect;
        scaler.maxAspectRatio = WideAspect;
        // The view is side-on: the dolly stays on the battle line.
        scaler.minDepth = scaler.maxDepth = 0;
        scaler.aspectRatioScaledEvent = screenChanged;
        scaler.maxVisibleWidth = GameObject.FindWithTag(MapScenes.BoundsColliderTag)?.GetComponent<BoundsExtent>()?.Size.X ?? 0;
        scroll.screenChangedEventChannel = screenChanged;

        BuildFog(rig.transform);
        rig.AddComponent<FogOfWarViews>();
    }

    private static Transform Fixed(Transform parent, string name, float x)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent);
        go.transform.position = new Vector3(x, 0, 0);
        return go.transform;
    }

    private static VirtualCamera Shot(Transform parent, string name, LensSettings lens, Vector3 offset, Transform follow)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent);
        go.transform.position = follow.position + offset;
        var camera = go.AddComponent<VirtualCamera>();
        camera.Follow = follow;
        camera.FollowOffset = offset;
        camera.Damping = 0.2f;
        camera.Lens = lens;
        camera.Priority = CameraPriority.Resting;
        return camera;
    }

    private static void BuildFog(Transform parent)
    {
        var material = new FogMaterial();
        var fogObject = new GameObject("Fog");
        fogObject.transform.SetParent(parent);
        var fog = parent.gameObject.AddComponent<FogOfWar>();
        fog.fogs.Add(fogObject);
        fog.fogMaterial = material;

        var canvasObject = GameObject.CreateUI("FogCanvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.scaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.sortingOrder = 5;
        var image = UiBuilder.CreateImage("FogBand", canvasObject.transform, new Color(0.86f, 0.9f, 0.96f, 0));
        var rect = image.rectTransform!;
        rect.anchorMin = new Vector2(0, 0);
        rect.anchorMax = new Vector2(0, 1);
        rect.pivot = new Vector2(0, 0.5f);
        rect.sizeDelta = Vector2.Zero;
        image.raycastTarget = false;
        var edge = UiBuilder.CreateImage("FogEdge", canvasObject.transform, new Color(0.86f, 0.9f, 0.96f, 0));
        var edgeRect = edge.rectTransform!;
        edgeRect.anchorMin = new Vector2(0, 0);
        edgeRect.anchorMax = new Vector2(0, 1);
        edgeRect.pivot = new Vector2(0, 0.5f);
        edgeRect.sizeDelta = Vector2.Zero;
        edge.raycastTarget = false;
        var band = canvasObject.AddComponent<FogBand>();
        band.material = material;
        band.fog = fogObject.transform;
        band.image = image;
        band.edge = edge;
        band.risingRamp = FogBand.Ramp(rising: true);
        band.fallingRamp = FogBand.Ramp(rising: false);
    }
}

/// <summary>Keeps its shot's orthographic lens as wide as a width of the world in the main camera's window shape, up to a largest size.</summary>
public sealed class FitWholeWidth : Behaviour
{
    public float width;
    public float largestSize = float.PositiveInfinity;
    private VirtualCamera? _camera;

    protected override void Start() => _camera = GetComponent<VirtualCamera>();

    protected override void LateUpdate()
    {
        if (_camera is null || Camera.main is not { aspect: > 0 } main) return;
        _camera.Lens = _camera.Lens with { OrthographicSize = SizeFor(width, main.aspect, largestSize) };
    }

    /// <summary>The orthographic size that shows <paramref name="width"/> across a window of that shape, at most <paramref name="largest"/>.</summary>
    public static float SizeFor(float width, float aspect, float largest) => aspect > 0 ? MathF.Min(largest, width / (2 * aspect)) : largest;
}

/// <summary>
/// Stands beside the base whose statue fell, or the local team's base while none has: a few units towards the field's
/// middle, so the base shows beside the result panel in the middle of the screen, not behind it.
/// </summary>
public sealed class FollowFallenBase : FrameView
{
    /// <summary>How far the game-over shot stands from the base towards the middle: far enough that the base clears the result panel.</summary>
    public const float ShiftTowardsMiddle = 11;

    public static float Framed(float baseX) => baseX - (MathF.Sign(baseX) * MathF.Min(ShiftTowardsMiddle, MathF.Abs(baseX)));

    protected override void Update()
    {
        if (PredictedFrame is not { } frame) return;
        float? local = null, fallen = null;
        var teams = frame.Filter<Team, EntityTransform>();
        while (teams.Next(out var entity, out var team, out var at))
        {
            var x = at.Position.X.ToFloat();
            if (team.HasStatueBeenDestroyed) fallen ??= x;
            if (entity == PlayersTeamData.Instance.Team) local = x;
        }
        if ((fallen ?? local) is { } target) transform.position = transform.position with { X = Framed(target) };
    }
}
