using System.Numerics;
using Vallorin.Deterministic;
using Vallorin.Engine;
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

    /// <summary>The name drawn in screen space, when the unit has such a text.</summary>
    public Engine.UI.Text? usernameText;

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
        if (usernameText != null) usernameText.text = text;
    }

    /// <summary>Adds a star over the head of a unit's visual object, hidden until a player takes control.</summary>
    public static SelectedStar AddTo(GameObject unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        var panel = new GameObject("Selected Star");
        panel.transform.SetParent(unit.transform, false);
        panel.transform.localPosition = new Vector3(0, 2.1f, -0.1f);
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
        (StarOutline(26), Color.FromHex("#5A4500"), false),
        (StarOutline(20), Color.FromHex("#FFD21F"), false),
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
