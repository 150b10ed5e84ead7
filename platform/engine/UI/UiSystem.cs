using Vallorin.Engine.Backends;

namespace Vallorin.Engine.UI;

/// <summary>A graphic as placed in the last walk: its screen rectangle, clip, combined alpha and whether it can be hit.</summary>
internal readonly record struct UiItem(Graphic Graphic, Rect ScreenRect, Rect? Clip, float Alpha, bool BlocksRaycasts, bool Drawn);

/// <summary>One engine's canvases: screen fit, layout pass, drawing in hierarchy order, and the walk ray casts use.</summary>
public sealed class UiSystem
{
    private readonly Engine _engine;
    private readonly List<Canvas> _canvases = [];
    private readonly List<ICanvasElement> _rebuildQueue = [];

    internal UiSystem(Engine engine) => _engine = engine;

    public IReadOnlyList<Canvas> Canvases => _canvases;

    public bool IsRebuildingLayout { get; private set; }

    internal void Register(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    internal void RegisterForRebuild(ICanvasElement e)
    {
        if (!_rebuildQueue.Contains(e)) _rebuildQueue.Add(e);
    }

    internal void UnregisterForRebuild(ICanvasElement e) => _rebuildQueue.Remove(e);

    /// <summary>Root canvases in draw order: sorting order, then registration order.</summary>
    internal IEnumerable<Canvas> RootCanvasesInOrder() =>
        _canvases.Where(c => c.isActiveAndEnabled && c.isRootCanvas).Select((c, i) => (c, i)).OrderBy(x => x.c.sortingOrder).ThenBy(x => x.i).Select(x => x.c);

    /// <summary>Fits root canvases to the screen, lays out every canvas, then tells registered elements.</summary>
    public void Layout()
    {
        if (IsRebuildingLayout) return;
        IsRebuildingLayout = true;
        try
        {
            var window = _engine.Backend.Window;
            foreach (var canvas in RootCanvasesInOrder().ToArray())
            {
                canvas.FitToScreen(window.Width, window.Height);
                if (canvas.transform is RectTransform rt) LayoutSubtree(rt);
            }
            foreach (var element in _rebuildQueue.ToArray())
            {
                _rebuildQueue.Remove(element);
                if (element.IsDestroyed()) continue;
                try
                {
                    element.Rebuild(CanvasUpdate.PostLayout);
                }
                catch (Exception e)
                {
                    _engine.Log.Write(LogLevel.Error, $"layout rebuild failed: {e}");
                }
            }
        }
        finally
        {
            IsRebuildingLayout = false;
        }
    }

    /// <summary>Width first, then height: sizes bottom-up, then fitters and groups top-down.</summary>
    internal void LayoutSubtree(RectTransform root)
    {
        for (var axis = 0; axis < 2; axis++)
        {
            CalculateSizes(root, axis);
            ApplyLayout(root, axis);
        }
    }

    private static void CalculateSizes(RectTransform node, int axis)
    {
        if (!node.gameObject.activeInHierarchy) return;
        foreach (var child in node._children)
            if (child is RectTransform rt) CalculateSizes(rt, axis);
        foreach (var c in node.gameObject._components)
            if (c is LayoutGroup { enabled: true } g && !g.IsDestroyed) g.CalculateLayoutInput(axis);
    }

    private static void ApplyLayout(RectTransform node, int axis)
    {
        if (!node.gameObject.activeInHierarchy) return;
        foreach (var c in node.gameObject._components)
        {
            if (c.IsDestroyed || c is Behaviour { enabled: false }) continue;
            if (c is ContentSizeFitter fitter) fitter.Fit(axis);
        }
        foreach (var c in node.gameObject._components)
            if (c is LayoutGroup { enabled: true } g && !g.IsDestroyed) g.SetLayout(axis);
        foreach (var child in node._children)
            if (child is RectTransform rt) ApplyLayout(rt, axis);
    }

    /// <summary>Draws every root canvas in order.</summary>
    internal void Render(IRenderer renderer)
    {
        foreach (var canvas in RootCanvasesInOrder().ToArray())
        {
            var items = Collect(canvas);
            foreach (var item in items)
            {
                if (!item.Drawn) continue;
                if (item.Clip is { } clip)
                {
                    if (clip.width <= 0 || clip.height <= 0) continue;
                    renderer.PushClip(clip);
                }
                try
                {
                    item.Graphic.Draw(renderer, item.ScreenRect, item.Alpha, MathF.Abs(item.Graphic.transform.lossyScale.Y));
                }
                catch (Exception e)
                {
                    _engine.Log.Write(LogLevel.Error, $"drawing '{item.Graphic.name}' failed: {e}");
                }
                if (item.Clip != null) renderer.PopClip();
            }
        }
    }

    /// <summary>The graphics of a canvas in draw order, each with its depth set.</summary>
    internal List<UiItem> Collect(Canvas canvas)
    {
        var items = new List<UiItem>();
        Walk(canvas.gameObject, 1f, true, null, items);
        for (var i = 0; i < items.Count; i++) items[i].Graphic.depth = i;
        return items;
    }

    private static void Walk(GameObject go, float alpha, bool blocks, Rect? clip, List<UiItem> items)
    {
        if (!go.activeInHierarchy) return;
        foreach (var c in go._components)
        {
            if (c is not CanvasGroup { enabled: true } g || g.IsDestroyed) continue;
            if (g.ignoreParentGroups)
            {
                alpha = 1;
                blocks = true;
            }
            alpha *= g.alpha;
            blocks &= g.blocksRaycasts;
        }
        var rect = go.transform is RectTransform rt ? rt.WorldRect : default;
        var mask = go.GetComponent<Mask>() is { enabled: true } m ? m : null;
        foreach (var c in go._components)
        {
            if (c is not Graphic { enabled: true } graphic || graphic.IsDestroyed) continue;
            var drawn = mask is null || mask.showMaskGraphic;
            items.Add(new UiItem(graphic, rect, graphic.maskable ? clip : null, alpha, blocks, drawn));
        }
        var childClip = mask is null ? clip : clip is { } outer ? outer.Intersect(rect) : rect;
        foreach (var child in go.transform._children.ToArray()) Walk(child.gameObject, alpha, blocks, childClip, items);
    }
}
