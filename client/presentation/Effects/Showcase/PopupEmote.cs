using System.Numerics;
using Vallorin.Engine;
using Vallorin.Engine.UI;

namespace Vallorin.Presentation.Showcase;

/// <summary>
/// Pops an emote up over its origin: <see cref="ShowEmote"/> looks the name up among its sprites (case aside),
/// replaces the one shown by a new one at the origin with the offset and scale and plays the pop-up (a scale
/// over <see cref="popupAnimation"/>); <see cref="CloseEmote"/> takes it away.
/// </summary>
public sealed class PopupEmote : Behaviour
{
    /// <summary>The emote object to copy (it carries a sprite renderer); a plain sprite when unset.</summary>
    public GameObject? emote;
    /// <summary>The pop-up: the emote's scale share over its seconds.</summary>
    public AnimationCurve popupAnimation = new(new Keyframe(0, 0), new Keyframe(0.12f, 1.25f), new Keyframe(0.22f, 1));
    public List<Sprite> sprites = [];
    public Transform? origin;
    public Vector3 offset = new(0, 1.2f, 0);
    public float scale = 1;

    [NonSerialized] private float _age;

    /// <summary>The emote shown, while there is one.</summary>
    public GameObject? Shown { get; private set; }

    public IReadOnlyList<string> EmoteNames => [.. sprites.Select(s => s.name)];

    public void ShowEmote(string emoteName)
    {
        ArgumentNullException.ThrowIfNull(emoteName);
        var key = emoteName.ToLowerInvariant();
        var sprite = sprites.Find(s => s.name.ToLowerInvariant() == key);
        if (sprite is null)
        {
            Debug.LogError("The requested emote does not exist: " + emoteName);
            return;
        }
        CloseEmote();
        var at = (origin ?? transform).position + offset;
        Shown = emote != null ? Instantiate(emote, at, Quaternion.Identity) : new GameObject("Emote");
        Shown.transform.position = at;
        Shown.SetActive(true);
        var renderer = Shown.GetComponent<SpriteRenderer>() ?? Shown.AddComponent<SpriteRenderer>();
        renderer.sprite = sprite;
        renderer.sortingOrder = 20;
        _age = 0;
        Apply();
    }

    public void CloseEmote()
    {
        if (Shown.Exists()) Destroy(Shown);
        Shown = null;
    }

    protected override void Update()
    {
        if (!Shown.Exists()) return;
        _age += Time.deltaTime;
        Apply();
    }

    private void Apply()
    {
        if (Shown != null) Shown.transform.localScale = Vector3.One * (scale * popupAnimation.Evaluate(_age));
    }

    /// <summary>Faces drawn in code, one per emote: happy, sad, angry and surprised.</summary>
    public static List<Sprite> Faces() =>
    [
        Face("Happy", Color.FromHex("#FFD23C"), (x, y) => Arc(x, y, -0.15f, 0.32f, true)),
        Face("Sad", Color.FromHex("#8CC8FF"), (x, y) => Arc(x, y, -0.42f, 0.3f, false)),
        Face("Angry", Color.FromHex("#FF6A4A"), (x, y) => Arc(x, y, -0.45f, 0.26f, false) || Brow(x, y)),
        Face("Surprised", Color.FromHex("#F4E6C8"), (x, y) => MathF.Abs(MathF.Sqrt(x * x + ((y + 0.35f) * (y + 0.35f))) - 0.14f) < 0.05f),
    ];

    private const int Size = 48;

    private static Sprite Face(string name, Color skin, Func<float, float, bool> mark)
    {
        var texture = new Texture2D(Size, Size, "emote-" + name.ToLowerInvariant());
        var ink = Color.FromHex("#2A1E18");
        for (var py = 0; py < Size; py++)
            for (var px = 0; px < Size; px++)
            {
                var x = ((px + 0.5f) / Size * 2) - 1;
                // Texture rows run downward.
                var y = 1 - ((py + 0.5f) / Size * 2);
                var r = MathF.Sqrt((x * x) + (y * y));
                var eye = MathF.Sqrt(((MathF.Abs(x) - 0.3f) * (MathF.Abs(x) - 0.3f)) + ((y - 0.2f) * (y - 0.2f))) < 0.1f;
                var colour = r > 0.96f ? Color.clear : r > 0.88f || eye || mark(x, y) ? ink : skin;
                texture.SetPixel(px, py, colour);
            }
        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, Size, Size), new Vector2(0.5f, 0.5f), Size / 0.8f, name);
    }

    // A mouth along a circle's lower (a smile) or upper (a frown) rim.
    private static bool Arc(float x, float y, float centreY, float radius, bool smile)
    {
        var dy = y - centreY;
        var onRim = MathF.Abs(MathF.Sqrt((x * x) + (dy * dy)) - radius) < 0.05f;
        return onRim && (smile ? dy < -radius * 0.35f : dy > radius * 0.35f);
    }

    private static bool Brow(float x, float y) => MathF.Abs(y - 0.42f + (0.25f * MathF.Abs(x))) < 0.05f && MathF.Abs(x) is > 0.12f and < 0.5f;
}

/// <summary>A tester for the emotes: its dropdown lists them; show and hide pop the chosen one up and away.</summary>
public sealed class TestCanvasController : Behaviour
{
    public Dropdown? emotesDropdown;
    public PopupEmote? emote;

    protected override void Start()
    {
        if (emotesDropdown is null || emote is null) return;
        emotesDropdown.ClearOptions();
        emotesDropdown.AddOptions(emote.EmoteNames);
    }

    public void ShowEmote()
    {
        if (emotesDropdown is null || emote is null || emotesDropdown.options.Count == 0) return;
        emote.ShowEmote(emotesDropdown.options[emotesDropdown.value].text);
    }

    public void HideEmote() => emote?.CloseEmote();
}
