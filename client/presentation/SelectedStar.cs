using System.Numerics;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.Fonts;
using Vallorin.Engine.Skeleton;
using Vallorin.Simulation;

namespace Vallorin.Presentation;

/// <summary>
/// The star and name over a unit a player controls directly. It shows exactly while the unit has a
/// <see cref="UserControl"/> in the frame it is given; it is refreshed when made and on every change of controlled
/// unit (the entity view updater calls <see cref="UpdateSelectedStar"/>), not every frame.
/// </summary>
public sealed class SelectedStar : Behaviour
{
    /// <summary>The star and name panel.</summary>
    public GameObject? panelToEnable;

    /// <summary>The name drawn in screen space; made over the star the first time a name shows, when not set.</summary>
    public Engine.UI.Text? usernameText;

    private GameObject? _label;
    private Action? _place;
    private Engine.Engine? _hooked;

    /// <summary>The controlling player's name as shown (the tag cut off); empty while nobody controls the unit.</summary>
    public string UsernameText { get; private set; } = "";

    protected override void Start()
    {
        panelToEnable?.SetActive(false);
        SetText("");
        if (GetComponentInParent<EntityView>() is { } view && FrameView.Predicted is { } frame) UpdateSelectedStar(frame, view.EntityRef);
        else panelToEnable?.SetActive(false);
    }

    public void UpdateSelectedStar(Frame frame, EntityHandle entity)
    {
        ArgumentNullException.ThrowIfNull(frame);
        var controlled = frame.Has<UserControl>(entity);
        panelToEnable?.SetActive(controlled);
        if (controlled) SetUsernameText(frame, entity);
        else SetText("");
    }

    public void SetUsernameText(Frame frame, EntityHandle entity)
    {
        ArgumentNullException.ThrowIfNull(frame);
        var control = frame.Get<UserControl>(entity);
        // A player whose record has not arrived yet shows no name; the star still shows.
        SetText(DisplayNames.Short(frame.GetPlayerData(control.Player.Index)?.DisplayName) ?? "");
    }

    private void SetText(string text)
    {
        UsernameText = text;
        if (usernameText is null && text.Length > 0) MakeLabel();
        if (usernameText != null) usernameText.text = text;
        _label?.SetActive(text.Length > 0);
    }

    // A screen-space name over the star, placed after the camera has moved this frame so it never lags the unit.
    private void MakeLabel()
    {
        _label = GameObject.CreateUI("Controlled Unit Name");
        var canvas = _label.AddComponent<Engine.UI.Canvas>();
        canvas.scaleMode = Engine.UI.CanvasScaleMode.ConstantPixelSize;
        canvas.sortingOrder = -10;
        usernameText = Engine.UI.UiBuilder.CreateText("Name", _label.transform, "", 18, TextAnchor.LowerCenter, Color.white);
        usernameText.horizontalOverflow = HorizontalWrapMode.Overflow;
        var rect = usernameText.rectTransform!;
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.pivot = new Vector2(0.5f, 0);
        rect.sizeDelta = new Vector2(240, 24);
        _place = PlaceLabel;
        _hooked = Engine.Engine.Current;
        _hooked.Hooks.CameraUpdated += _place;
        PlaceLabel();
    }

    private void PlaceLabel()
    {
        if (usernameText?.rectTransform is not { } rect || panelToEnable is null || Camera.main is not { } camera) return;
        var at = camera.WorldToScreenPoint(panelToEnable.transform.position + new Vector3(0, 0.3f, 0));
        rect.anchoredPosition = new Vector2(at.X, at.Y);
    }

    protected override void OnDestroy()
    {
        if (_place != null && _hooked != null) _hooked.Hooks.CameraUpdated -= _place;
        if (_label.Exists()) Destroy(_label);
    }

    /// <summary>Adds a star over the head of a unit's visual object, hidden until a player takes control.</summary>
    public static SelectedStar AddTo(GameObject unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        var panel = new GameObject("Selected Star");
        panel.transform.SetParent(unit.transform, false);
        panel.transform.localPosition = new Vector3(0, 2.25f, -0.1f);
        var skeleton = panel.AddComponent<SkeletonComponent>();
        skeleton.scale = UnitViewBuilder.RigScale;
        skeleton.Initialize(Rig);
        var star = unit.AddComponent<SelectedStar>();
        star.panelToEnable = panel;
        panel.SetActive(false);
        return star;
    }

    private static SkeletonData Rig => field ??= PlaceholderRigs.Prop("selected-star",
    [
        (StarOutline(40), Color.FromHex("#5A4500"), false),
        (StarOutline(32), Color.FromHex("#FFD21F"), false),
    ]);

    private static Vector2[] StarOutline(float radius)
    {
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var r = i % 2 == 0 ? radius : radius * 0.45f;
            var a = MathF.PI / 2 + i * MathF.PI / 5;
            points[i] = new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
        }
        return points;
    }
}
