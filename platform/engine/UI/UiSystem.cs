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
    // Separate buffers: a rebuild callback may force a layout while the draw order is being walked.
    private readonly List<Canvas> _layoutOrder = [];
    private readonly List<Canvas> _renderOrder = [];
    private readonly List<LayoutGroup> _sizeOrder = [];
    private readonly List<Component> _placeOrder = [];
    private int _layoutDepth;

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
    private List<Canvas> RootCanvasesInOrder(List<Canvas> into)
    {
        into.Clear();
        foreach (var c in _canvases)
        {
            if (!c.isActiveAndEnabled || !c.isRootCanvas) continue;
            // Insertion keeps equal sorting orders in registration order; there are only a few canvases.
            var at = into.Count;
            while (at > 0 && into[at - 1].sortingOrder > c.sortingOrder) at--;
            into.Insert(at, c);
        }
        return into;
    }

    /// <summary>Fits root canvases to the screen, lays out every canvas, then tells registered elements.</summary>
    public void Layout()
    {
        if (IsRebuildingLayout) return;
        IsRebuildingLayout = true;
        try
        {
            var window = _engine.Backend.Window;
            foreach (var canvas in RootCanvasesInOrder(_layoutOrder))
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
        // The tree is walked once for its layout components; the four passes then run over those alone. Nothing in a
        // pass adds, removes or moves objects, so the lists hold for all four. A layout forced from inside a pass
        // gets lists of its own.
        var (sizeOrder, placeOrder) = _layoutDepth == 0 ? (_sizeOrder, _placeOrder) : ([], []);
        sizeOrder.Clear();
        placeOrder.Clear();
        CollectLayout(root, sizeOrder, placeOrder);
        _layoutDepth++;
        try
        {
            for (var axis = 0; axis < 2; axis++)
            {
                foreach (var g in sizeOrder)
                    if (g is { enabled: true, IsDestroyed: false }) g.CalculateLayoutInput(axis);
                foreach (var c in placeOrder)
                {
                    if (c.IsDestroyed || c is Behaviour { enabled: false }) continue;
                    if (c is ContentSizeFitter fitter) fitter.Fit(axis);
                    else ((LayoutGroup)c).SetLayout(axis);
                }
            }
        }
        finally
        {
            _layoutDepth--;
        }
    }

    /// <summary>
    /// Over active rect transforms: groups in the order sizes are calculated (children before parents), and fitters
    /// and groups in the order they place (parents first, a node's fitters before its groups).
    /// </summary>
    private static void CollectLayout(RectTransform node, List<LayoutGroup> sizeOrder, List<Component> placeOrder)
    {
        if (!node.gameObject.activeInHierarchy) return;
        var components = node.gameObject._components;
        var hasGroups = false;
        foreach (var c in components)
        {
            if (c is ContentSizeFitter) placeOrder.Add(c);
            else hasGroups |= c is LayoutGroup;
        }
        if (hasGroups)
            foreach (var c in components)
                if (c is LayoutGroup) placeOrder.Add(c);
        foreach (var child in node._children)
            if (child is RectTransform rt) CollectLayout(rt, sizeOrder, placeOrder);
        if (hasGroups)
            foreach (var c in components)
                if (c is LayoutGroup g) sizeOrder.Add(g);
    }

    /// <summary>Draws every root canvas in order.</summary>
    internal void Render(IRenderer renderer)
    {
        foreach (var canvas in RootCanvasesInOrder(_renderOrder))
        {
            var items = Collect(canvas);
            for (var i = 0; i < items.Count; i++)
            {
                var item = items[i];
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

    /// <summary>The graphics of a canvas in draw order, each with its depth set; the list is the canvas's own, refilled on each call.</summary>
    internal List<UiItem> Collect(Canvas canvas)
    {
        var items = canvas._uiItems;
        items.Clear();
        if (canvas.gameObject.activeInHierarchy) Walk(canvas.gameObject, 1f, true, null, items);
        for (var i = 0; i < items.Count; i++) items[i].Graphic.depth = i;
        return items;
    }

    /// <summary>Collects an active object's graphics, then its children's; nothing runs meanwhile, so a child under an
    /// active parent is active by its own flag alone and the walk need not climb to the root for each one.</summary>
    private static void Walk(GameObject go, float alpha, bool blocks, Rect? clip, List<UiItem> items)
    {
        Mask? firstMask = null;
        foreach (var c in go._components)
        {
            if (c is CanvasGroup g)
            {
                if (!g.enabled || g.IsDestroyed) continue;
                if (g.ignoreParentGroups)
                {
                    alpha = 1;
                    blocks = true;
                }
                alpha *= g.alpha;
                blocks &= g.blocksRaycasts;
            }
            else if (firstMask is null && c is Mask m && !m.IsDestroyed) firstMask = m;
        }
        var mask = firstMask is { enabled: true } ? firstMask : null;
        // Most objects of a canvas are graphics or masks; the others need no rectangle.
        Rect? rect = null;
        foreach (var c in go._components)
        {
            if (c is not Graphic { enabled: true } graphic || graphic.IsDestroyed) continue;
            rect ??= WorldRectOf(go);
            var drawn = mask is null || mask.showMaskGraphic;
            items.Add(new UiItem(graphic, rect.Value, graphic.maskable ? clip : null, alpha, blocks, drawn));
        }
        var childClip = clip;
        if (mask is not null)
        {
            var masked = rect ?? WorldRectOf(go);
            childClip = clip is { } outer ? outer.Intersect(masked) : masked;
        }
        foreach (var child in go.transform._children)
            if (child.gameObject is { activeSelf: true, _destroyed: false } active) Walk(active, alpha, blocks, childClip, items);
    }

    private static Rect WorldRectOf(GameObject go) => go.transform is RectTransform rt ? rt.WorldRect : default;
}
