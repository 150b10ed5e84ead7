/*
 * Registers a scene builder under a fixed name and, when it runs, builds the screen entirely in
 * code. The builder makes one canvas and hands its transform to the backdrop, title and menu
 * helpers in that order, so the later parts lie over the earlier ones. No state is kept between
 * builds: the helpers share only the fixed colours and the menu labels. Positions are mostly
 * anchors, given as fractions of the canvas from its lower left corner, with sizes added in canvas
 * units.
 */
using System.Numerics;
using Vallorin.Engine;
using Vallorin.Engine.Audio;
using EngineAudio = Vallorin.Engine.Audio.Audio;
using Vallorin.Engine.Fonts;
using Vallorin.Engine.UI;

namespace Vallorin.App;

/// <summary>The first screen: the title and the main menu over a simple battlefield skyline.</summary>
public static class StartScreen
{
    public const string SceneName = "StartScreen";

    private static readonly Color Night = new(0.07f, 0.09f, 0.14f);
    private static readonly Color Dusk = new(0.13f, 0.16f, 0.25f);
    private static readonly Color HillFar = new(0.17f, 0.20f, 0.31f);
    private static readonly Color HillNear = new(0.06f, 0.075f, 0.12f);
    private static readonly Color Gold = new(0.95f, 0.78f, 0.38f);
    /// <summary>
    /// The alpha of 0.72 lets the hills show through behind the menu.
    /// </summary>
    private static readonly Color Panel = new(0.05f, 0.06f, 0.10f, 0.72f);
    private static readonly Color ButtonColor = new(0.18f, 0.22f, 0.32f);
    private static readonly Color TextSoft = new(0.78f, 0.81f, 0.88f);

    /// <summary>
    /// Each label also names its button's object ("Campaign" gives "CampaignButton"), and BuildMenu
    /// picks out "Quit" by its text, so rewording an entry changes more than what is shown.
    /// </summary>
    public static readonly string[] MenuItems = ["Campaign", "Skirmish", "Online", "Settings", "Quit"];

    public static void Register(SceneSystem scenes) => scenes.Register(SceneName, Build);

    private static void Build(Scene scene)
    {
        var canvas = UiBuilder.CreateCanvas("StartCanvas");
        var root = canvas.transform;
        BuildBackdrop(root);
        BuildTitle(root);
        BuildMenu(root);
        var version = UiBuilder.CreateText("Version", root, "v" + Application.version, 22, TextAnchor.LowerRight, TextSoft.WithAlpha(0.6f));
        // The two offsets inset the text's box by 24 at the sides and 18 at top and bottom; the
        // upper corner's are negative because they are measured from the upper right.
        version.rectTransform!.offsetMin = new Vector2(24, 18);
        version.rectTransform.offsetMax = new Vector2(-24, -18);

        var music = new GameObject("Music").AddComponent<AudioEventEmitter>();
        music.eventPath = "music/menu";
    }

    /// <summary>
    /// Works from back to front: sky, glow, moon, far hills, banners, near hills. Moving a call
    /// changes what covers what.
    /// </summary>
    private static void BuildBackdrop(Transform root)
    {
        UiBuilder.CreateImage("Sky", root, Night);
        // A soft dusk glow towards the horizon, in thin bands.
        const int bands = 24;
        for (var i = 0; i < bands; i++)
        {
            // The first band is pure Dusk at the bottom edge, and the last, 23/24 of the way to
            // Night, ends at 0.6 of the height, where it all but meets the sky's colour. Without
            // the cast to float the division would give 0 for every band.
            var band = UiBuilder.CreateImage("Glow" + i, root, Color.Lerp(Dusk, Night, i / (float)bands)).rectTransform!;
            band.anchorMin = new Vector2(0, i * 0.6f / bands);
            band.anchorMax = new Vector2(1, (i + 1) * 0.6f / bands);
        }
        var moon = UiBuilder.CreateImage("Moon", root, new Color(0.93f, 0.90f, 0.80f), 60).rectTransform!;
        // Equal anchors pin the image to a point, so sizeDelta is its whole size; a 120 square
        // with corner radius 60 is a circle.
        moon.anchorMin = moon.anchorMax = new Vector2(0.82f, 0.78f);
        moon.sizeDelta = new Vector2(120, 120);
        Hill(root, "FarHillLeft", HillFar, new Vector2(0.18f, 0.28f), 1500);
        Hill(root, "FarHillRight", HillFar, new Vector2(0.86f, 0.25f), 1700);
        for (var i = 0; i < 6; i++) Banner(root, i);
        Hill(root, "NearHillLeft", HillNear, new Vector2(0.3f, 0.12f), 1900);
        Hill(root, "NearHillRight", HillNear, new Vector2(1.0f, 0.1f), 1500);
    }

    /// <summary>A hill is the top of a large circle whose top edge sits at <paramref name="top"/>.</summary>
    private static void Hill(Transform root, string name, Color color, Vector2 top, float diameter)
    {
        // A corner radius of half the side turns the square into a circle: 750 for a diameter of
        // 1500.
        var hill = UiBuilder.CreateImage(name, root, color, diameter / 2).rectTransform!;
        hill.anchorMin = hill.anchorMax = top;
        // Puts the middle of the top edge on the anchor, so a larger diameter gives a broader,
        // flatter hill at the same height.
        hill.pivot = new Vector2(0.5f, 1);
        hill.sizeDelta = new Vector2(diameter, diameter);
    }

    private static void Banner(Transform root, int i)
    {
        // The six banners run from 0.62 to 0.895 of the width, with every second one 0.012 higher
        // so that the row looks uneven.
        var x = 0.62f + i * 0.055f;
        var y = 0.225f + (i % 2) * 0.012f;
        var pole = UiBuilder.CreateImage("BannerPole" + i, root, new Color(0.2f, 0.18f, 0.16f)).rectTransform!;
        pole.anchorMin = pole.anchorMax = new Vector2(x, y);
        pole.pivot = new Vector2(0.5f, 0);
        pole.sizeDelta = new Vector2(5, 90);
        var cloth = UiBuilder.CreateImage("Banner" + i, root, i % 2 == 0 ? new Color(0.62f, 0.18f, 0.16f) : new Color(0.2f, 0.35f, 0.62f), 3).rectTransform!;
        cloth.anchorMin = cloth.anchorMax = new Vector2(x, y);
        cloth.pivot = new Vector2(0, 1);
        // Measured from the pole's foot: 90 is the pole's height, so the cloth hangs from its top,
        // and 3 just clears the right half of the 5 wide pole.
        cloth.anchoredPosition = new Vector2(3, 90);
        cloth.sizeDelta = new Vector2(34, 24);
    }

    private static void BuildTitle(Transform root)
    {
        var title = UiBuilder.CreateText("Title", root, "Vallorin", 132, TextAnchor.MiddleLeft, Gold).rectTransform!;
        title.anchorMin = new Vector2(0.08f, 0.68f);
        title.anchorMax = new Vector2(0.6f, 0.86f);
        var subtitle = UiBuilder.CreateText("Subtitle", root, "Raise your banners. Hold the field.", 34, TextAnchor.UpperLeft, TextSoft).rectTransform!;
        subtitle.anchorMin = new Vector2(0.083f, 0.6f);
        subtitle.anchorMax = new Vector2(0.6f, 0.67f);
    }

    private static void BuildMenu(Transform root)
    {
        var panel = UiBuilder.CreateImage("Menu", root, Panel, 20).rectTransform!;
        panel.anchorMin = panel.anchorMax = new Vector2(0.08f, 0.52f);
        panel.pivot = new Vector2(0, 1);
        // The height of 0 is only a start, as the size fitter below sets it from the rows: five of
        // 68, four gaps of 16 and two paddings of 28 make 460. With the pivot at the top left, the
        // panel grows downwards when entries are added.
        panel.sizeDelta = new Vector2(420, 0);
        var layout = panel.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.padding = new RectOffset(28, 28, 28, 28);
        layout.spacing = 16;
        layout.childForceExpandHeight = false;
        panel.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;

        foreach (var item in MenuItems)
        {
            var button = UiBuilder.CreateButton(item + "Button", panel, item, background: ButtonColor, fontSize: 32);
            button.gameObject.AddComponent<LayoutElement>().preferredHeight = 68;
            button.onClick.AddListener(() => EngineAudio.PlayOneShot("ui/click"));
            // Quit alone gets a second listener, after the click sound, and Escape as its key.
            if (item == "Quit")
            {
                button.onClick.AddListener(Application.Quit);
                button.gameObject.AddComponent<KeyboardShortcut>().key = KeyCode.Escape;
            }
        }
    }
}
