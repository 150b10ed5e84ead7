using Vallorin.Engine;
using Vallorin.Engine.Headless;
using Vallorin.Engine.UI;
using Vallorin.Hud;
using Vallorin.Presentation;
using Vallorin.Presentation.Indicators;

namespace Vallorin.Client.Tests.Structures;

/// <summary>The statue's interface part and the camera its canvases draw through, on the headless backend.</summary>
public sealed class StatueInterfaceTests
{
    /// <summary>The interface part is a child marked as a unit's UI, holding the statue's own, wider health bar over its head.</summary>
    [Fact]
    public void TheInterfacePartHoldsTheStatuesHealthBar()
    {
        using var host = new HeadlessHost();
        using var _ = host.Engine.MakeCurrent();
        var statue = new GameObject("statue");
        var ui = StatueInterface.AddTo(statue);
        Assert.Same(statue.transform, ui.transform.parent);
        Assert.NotNull(ui.GetComponent<UnitUI>());
        var bar = statue.GetComponent<HealthBarView>()!;
        Assert.Same(ui.transform, bar.panel!.transform.parent);
        Assert.Equal(StatueInterface.BarY, bar.panel.transform.localPosition.Y);
        Assert.Equal((StatueInterface.BarWidth, StatueInterface.BarHeight), (bar.barSpriteRenderer!.width, bar.barSpriteRenderer.height));
        Assert.False(bar.panel.activeSelf);
    }

    /// <summary>
    /// Every active canvas under the statue draws through the camera tagged "UICamera"; an inactive one keeps its
    /// camera, and without such a camera (or a camera on the tagged object) every canvas keeps its own.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void CanvasesTakeTheInterfaceCamera(bool tagged, bool withCamera)
    {
        using var host = new HeadlessHost();
        using var _ = host.Engine.MakeCurrent();
        var own = new GameObject("own camera").AddComponent<Camera>();
        var ui = new GameObject("ui camera") { tag = tagged ? StatueInterface.UiCameraTag : "Untagged" };
        var camera = withCamera ? ui.AddComponent<Camera>() : null;
        var statue = new GameObject("statue");
        Canvas Under(string name, bool active)
        {
            var go = new GameObject(name);
            go.transform.SetParent(statue.transform, false);
            var canvas = go.AddComponent<Canvas>();
            (canvas.renderMode, canvas.worldCamera) = (RenderMode.WorldSpace, own);
            go.SetActive(active);
            return canvas;
        }
        var shown = Under("shown", true);
        var hidden = Under("hidden", false);
        StatueInterface.AttachCanvasCamera(statue);
        Assert.Same(tagged && withCamera ? camera : own, shown.worldCamera);
        Assert.Same(own, hidden.worldCamera);
    }
}
