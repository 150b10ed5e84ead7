using System.Numerics;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.UI;
using Vallorin.Presentation;
using Vallorin.Simulation;

namespace Vallorin.Hud;

/// <summary>What the fog band is drawn from: where it starts along the battlefield and how opaque it is.</summary>
public sealed class FogMaterial
{
    public float FogStartX;
    public float FogAlpha;
}

/// <summary>
/// The fog in front of the local side's vision edge: it follows the edge, a little behind it, and fades in once the
/// match runs with fog of war. Spectators see no fog.
/// </summary>
public sealed class FogOfWar : SideView
{
    public const float FogTarget = 0.2f;

    public readonly List<GameObject> fogs = [];
    public FogMaterial? fogMaterial;
    public float alpha;
    public float offset = 3;

    protected override void Start() => UpdateWithSideSet();

    public override void UpdateWithSideSet()
    {
        var side = PlayersTeamData.Side;
        foreach (var fog in fogs)
        {
            fog.SetActive(side != Side.Spectator);
            var s = fog.transform.localScale;
            fog.transform.localScale = s with { X = side == Side.Left ? 1 : -1 };
        }
    }

    protected override void LateUpdate()
    {
        if (PredictedFrame is not { } frame) return;
        var side = PlayersTeamData.Side;
        var teams = frame.Filter<Team>();
        float? edge = null;
        while (teams.Next(out _, out var team))
            if (team.Side == side) edge = StartX(team.VisionCutoff.ToFloat(), side, offset);
        alpha = Mathf.Lerp(alpha, HasFogOfWar(frame) ? FogTarget : 0, Time.deltaTime);
        foreach (var fog in fogs)
        {
            if (edge is { } x) fog.transform.position = fog.transform.position with { X = x };
            if (fogMaterial is null) continue;
            fogMaterial.FogAlpha = alpha;
            fogMaterial.FogStartX = fog.transform.position.X;
        }
    }

    /// <summary>The fog starts <paramref name="offset"/> behind the vision edge, towards the side's own base.</summary>
    public static float StartX(float visionCutoff, Side side, float offset) => side == Side.Left ? visionCutoff - offset : visionCutoff + offset;

    public static unsafe bool HasFogOfWar(Frame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        return frame.Global->HasGameStarted && !frame.Global->GameFeatures.DisableFogOfWar && !frame.Global->IsGameOver;
    }

    // The material is shared: no fog may outlive the match.
    protected override void OnDestroy()
    {
        if (fogMaterial is null) return;
        fogMaterial.FogStartX = 0;
        fogMaterial.FogAlpha = 0;
    }
}

/// <summary>Draws the fog band over the screen from where the fog starts to the screen's edge on the enemy's side.</summary>
public sealed class FogBand : Behaviour
{
    public const float BandOpacity = 3;

    /// <summary>Screen pixels over which the band fades in at its edge, as fog thickens rather than starting at a wall.</summary>
    public const float EdgeWidth = 140;

    public FogMaterial? material;
    public Transform? fog;
    public Image? image;

    /// <summary>The fading edge, drawn just outside the band with a ramp rising towards it.</summary>
    public Image? edge;
    public Sprite? risingRamp;
    public Sprite? fallingRamp;

    protected override void LateUpdate()
    {
        if (image is null || material is null || fog is null || Camera.main is not { } camera || image.rectTransform is not { } rect) return;
        var shown = fog.gameObject.activeInHierarchy && material.FogAlpha > 0.005f;
        image.enabled = shown;
        if (edge != null) edge.enabled = shown;
        if (!shown) return;
        var width = Engine.Engine.Current.Backend.Window.Width;
        // Whole pixels, so the band and its edge meet without a seam.
        var x = MathF.Round(Math.Clamp(camera.WorldToScreenPoint(new Vector3(material.FogStartX, 0, 0)).X, 0, width));
        var towardsRight = fog.localScale.X >= 0;
        var (from, to) = towardsRight ? (x, (float)width) : (0f, x);
        rect.anchoredPosition = new Vector2(from, 0);
        rect.sizeDelta = rect.sizeDelta with { X = Math.Max(0, to - from) };
        // A flat band needs more opacity than a fog shader's falloff to read as fog.
        image.color = image.color with { a = Math.Min(1, material.FogAlpha * BandOpacity) };
        if (edge?.rectTransform is { } edgeRect)
        {
            edge.sprite = towardsRight ? risingRamp : fallingRamp;
            edgeRect.anchoredPosition = new Vector2(towardsRight ? x - EdgeWidth : x, 0);
            edgeRect.sizeDelta = edgeRect.sizeDelta with { X = EdgeWidth };
            edge.color = image.color;
        }
    }

    /// <summary>A horizontal ramp of white, clear at one end and opaque at the other, for the band's edge.</summary>
    public static Sprite Ramp(bool rising)
    {
        const int size = 64;
        var texture = new Texture2D(size, 1, rising ? "FogEdgeRising" : "FogEdgeFalling");
        for (var i = 0; i < size; i++)
        {
            var t = (i + 0.5f) / size;
            // Smoothstep, so the ramp meets the band and the clear field without a visible kink.
            var a = t * t * (3 - (2 * t));
            texture.SetPixel(i, 0, new Color(1, 1, 1, rising ? a : 1 - a));
        }
        texture.Apply();
        return Sprite.Create(texture);
    }
}

/// <summary>
/// Hides an entity's drawing while it is well off screen, or while it is an enemy in the local side's fog that the
/// simulation has not revealed. It starts hidden, so nothing flashes before its first frame.
/// </summary>
public sealed class FogOfWarView : Behaviour
{
    public const float ScreenMargin = 0.25f;

    public readonly List<Renderer> componentsToShowOrHide = [];
    private PlayersTeamData? _playersTeamData;
    private EntityView? _entityView;
    private bool _lastShowState = true;

    protected override void Start()
    {
        _playersTeamData = PlayersTeamData.Instance;
        _entityView = GetComponent<EntityView>();
        componentsToShowOrHide.AddRange(GetComponentsInChildren<Renderer>(includeInactive: true));
        UpdateVisibility(false);
    }

    protected override unsafe void LateUpdate()
    {
        if (FrameView.Predicted is not { } frame || _entityView is null || _playersTeamData is null || Camera.main is not { } camera) return;
        var viewportX = camera.WorldToViewportPoint(transform.position).X;
        var fog = !frame.Global->GameFeatures.DisableFogOfWar;
        // What belongs to no side (mines, the capture point) is never hidden by the fog, only off screen.
        var sided = frame.TryGet<TeamMember>(_entityView.EntityRef, out var member);
        UpdateVisibility(IsShown(viewportX, fog && sided, member.Side, _playersTeamData.Side, member.IsVisibleToOtherSide));
    }

    public static bool IsShown(float viewportX, bool fogOfWar, Side entitySide, Side localSide, bool visibleToOtherSide)
    {
        if (viewportX < -ScreenMargin || viewportX > 1 + ScreenMargin) return false;
        return !(fogOfWar && entitySide != localSide && localSide != Side.Spectator && !visibleToOtherSide);
    }

    public void UpdateVisibility(bool shown)
    {
        if (shown == _lastShowState) return;
        foreach (var renderer in componentsToShowOrHide)
            if (renderer != null) renderer.enabled = shown;
        _lastShowState = shown;
    }
}

/// <summary>
/// Gives every unit's visual object its fog view as the updater makes it. Only what moves is hidden by the fog:
/// statues, walls and towers stand where both sides know them.
/// </summary>
public sealed class FogOfWarViews : Behaviour
{
    protected override void LateUpdate()
    {
        if (FrameView.Predicted is not { } frame) return;
        foreach (var (entity, view) in VallorinEntityViewUpdater.AllUnits)
            if (frame.Has<Movement>(entity) && view.GetComponent<FogOfWarView>() is null) view.gameObject.AddComponent<FogOfWarView>();
    }
}
