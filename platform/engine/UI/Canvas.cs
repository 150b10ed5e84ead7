using System.Numerics;

namespace Vallorin.Engine.UI;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>
/// The root of a user interface. A root canvas covers the screen: its rectangle is the screen divided by the scale
/// factor, which follows the reference resolution (blend of width and height by <see cref="matchWidthOrHeight"/>).
/// </summary>
public sealed class Canvas : Behaviour
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    public CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1920, 1080);
    /// <summary>0 follows the width, 1 the height.</summary>
    public float matchWidthOrHeight = 0.5f;
    public float constantScaleFactor = 1f;
    public int sortingOrder;
    public string sortingLayerName = "Default";
    /// <summary>The camera of a camera or world canvas (set at run time); a camera canvas without one is drawn as an overlay.</summary>
    public Camera? worldCamera;

    [NonSerialized] private float _scaleFactor = 1f;
    /// <summary>The graphics of the last walk, reused from frame to frame.</summary>
    [NonSerialized] internal readonly List<UiItem> _uiItems = [];

    public float scaleFactor => _scaleFactor;

    public bool isRootCanvas => transform.parent?.gameObject.GetComponentInParent<Canvas>() is null;

    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } up) c = up;
            return c;
        }
    }

    /// <summary>Runs the layout pass of every canvas now.</summary>
    public static void ForceUpdateCanvases() => Engine.Current.Ui.Layout();

    protected internal override void Awake()
    {
        if (gameObject.transform is not RectTransform) gameObject.AddComponent<RectTransform>();
    }

    protected internal override void OnEnable() => gameObject.engine.Ui.Register(this);

    protected internal override void OnDisable() => gameObject.engine.Ui.Unregister(this);

    /// <summary>Places a root canvas over the whole screen.</summary>
    internal void FitToScreen(int width, int height)
    {
        if (!isRootCanvas || renderMode == RenderMode.WorldSpace || transform is not RectTransform rt) return;
        _scaleFactor = scaleMode == CanvasScaleMode.ConstantPixelSize
            ? constantScaleFactor
            : MathF.Pow(2, Mathf.LerpUnclamped(MathF.Log2(width / referenceResolution.X), MathF.Log2(height / referenceResolution.Y), Mathf.Clamp01(matchWidthOrHeight)));
        if (_scaleFactor <= 0 || !float.IsFinite(_scaleFactor)) _scaleFactor = 1;
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(width / _scaleFactor, height / _scaleFactor);
        rt.localPosition = Vector3.Zero;
        rt.localRotation = Quaternion.Identity;
        rt.localScale = new Vector3(_scaleFactor, _scaleFactor, 1);
    }
}
