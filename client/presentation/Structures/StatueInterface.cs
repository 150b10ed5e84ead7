using System.Numerics;
using Vallorin.Engine;
using Vallorin.Engine.UI;
using Vallorin.Hud;
using Vallorin.Presentation.Indicators;

namespace Vallorin.Presentation;

/// <summary>
/// The statue's interface part: a child marked <see cref="UnitUI"/> that holds its health bar over the statue's
/// head, wider than a unit's as the statue is, shown like a unit's once the statue is hurt. The statue view mirrors
/// it back on the right side's statue, so it never reads backwards.
/// </summary>
public static class StatueInterface
{
    /// <summary>The tag of the camera that draws interface canvases in the world.</summary>
    public const string UiCameraTag = "UICamera";

    public const float BarY = 4.75f;
    public const float BarWidth = 2.6f;
    public const float BarHeight = 0.16f;

    public static GameObject AddTo(GameObject statue)
    {
        ArgumentNullException.ThrowIfNull(statue);
        var ui = new GameObject("Unit UI");
        ui.transform.SetParent(statue.transform, false);
        ui.transform.localPosition = new Vector3(0, 0, -4 * StructureViews.LayerStep);
        ui.AddComponent<UnitUI>();
        var art = IndicatorArt.Current;
        var panel = UnitIndicators.HealthBar(statue, art);
        panel.transform.SetParent(ui.transform, false);
        panel.transform.localPosition = new Vector3(0, BarY, 0);
        var bar = panel.GetComponent<BarSprite>()!;
        (bar.width, bar.height) = (BarWidth, BarHeight);
        bar.Layout();
        return ui;
    }

    /// <summary>
    /// Every canvas among the statue's active children draws through the camera of the object tagged
    /// <see cref="UiCameraTag"/>; without such a camera the canvases keep theirs.
    /// </summary>
    public static void AttachCanvasCamera(GameObject statue)
    {
        ArgumentNullException.ThrowIfNull(statue);
        var canvases = statue.GetComponentsInChildren<Canvas>();
        if (canvases.Length == 0 || GameObject.FindWithTag(UiCameraTag)?.GetComponent<Camera>() is not { } camera) return;
        foreach (var canvas in canvases) canvas.worldCamera = camera;
    }
}
