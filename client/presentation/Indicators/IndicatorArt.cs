using System.Numerics;
using Vallorin.Engine;

namespace Vallorin.Presentation.Indicators;

/// <summary>
/// The look of the unit indicators: sizes in world units (a unit stands about 1.6 tall) and colours, from
/// content/Data/Indicators/Indicators.json.
/// </summary>
public sealed class IndicatorArt
{
    public const string File = "Data/Indicators/Indicators.json";

    public float healthBarWidth = 0.8f;
    public float healthBarHeight = 0.1f;
    public float healthBarY = 1.95f;
    public Color healthBarBack = Color.FromHex("#1C1814E0");
    public Color healthBarUser = Color.FromHex("#4CC2FF");
    public Color healthBarTeamMate = Color.FromHex("#6FE6D8");
    public Color healthBarEnemy = Color.FromHex("#FF5040");
    public Color healthBarEnemyTeamMate = Color.FromHex("#FFA94A");

    public float minerBarWidth = 0.8f;
    public float minerBarHeight = 0.08f;
    public float minerBarY = 1.75f;
    public Color minerBarBack = Color.FromHex("#1C1814E0");
    public Color minerGold = Color.FromHex("#F2C640");
    public Color minerMana = Color.FromHex("#58B8FF");
    public float minerBagSize = 0.34f;

    public float shadowWidth = 0.9f;
    public float flyerShadowWidth = 0.6f;
    public float flyerShadowMaxWidth = 1.2f;
    public float flyingHeight = 3.3f;
    public Color shadow = Color.FromHex("#00000080");

    public Color healRing = Color.FromHex("#7CFF9AA0");
    public Color slideDust = Color.FromHex("#B8A07CB0");

    public static IndicatorArt Current => ArtFile.Load<IndicatorArt>(Engine.Engine.Current, File);
}

/// <summary>Textures drawn once per engine for the indicators and the spell art.</summary>
public sealed class ArtTextures
{
    public static ArtTextures Current => Engine.Engine.Current.Context.Get(() => new ArtTextures());

    /// <summary>A soft ellipse one unit wide and a quarter high: a shadow on the ground.</summary>
    public Sprite SoftEllipse => field ??= Make("soft-ellipse", 64, 16, 64, (u, v) => Smooth(1 - Radius(u, v), 0, 0.6f));

    /// <summary>A ring on the ground, two units across (radius 1), seen at the battlefield's slant.</summary>
    public Sprite GroundRing => field ??= Make("ground-ring", 256, 90, 128, (u, v) =>
    {
        var r = Radius(u, v);
        return Smooth(0.035f - MathF.Abs(r - 0.955f), 0, 0.02f) + 0.18f * Smooth(0.955f - r, 0, 0.3f) * (r < 0.955f ? 1 : 0);
    });

    /// <summary>A disc with a soft rim, for bags, sparks and drops.</summary>
    public Sprite Disc => field ??= Make("disc", 32, 32, 100, (u, v) => Smooth(1 - Radius(u, v), 0, 0.15f));

    /// <summary>A soft cloud, two units wide and one high.</summary>
    public Sprite Cloud => field ??= Make("cloud", 128, 64, 64, (u, v) =>
    {
        var puffs = MathF.Max(Puff(u, v, -0.45f, -0.1f, 0.5f), MathF.Max(Puff(u, v, 0.1f, 0.15f, 0.6f), Puff(u, v, 0.55f, -0.15f, 0.42f)));
        return MathF.Max(puffs, Puff(u, v, 0, -0.35f, 0.55f) * 0.9f);
    });

    /// <summary>Falling streaks, one unit wide and four high, fading toward the ground.</summary>
    public Sprite Streaks => field ??= Make("streaks", 64, 256, 64, (u, v) =>
    {
        var column = (u + 1) * 2.5f;
        var inColumn = MathF.Abs(column - MathF.Round(column));
        var phase = MathF.Round(column) * 0.37f % 1;
        var dash = (v + 1 + phase) * 2.5f % 1 < 0.6f ? 1 : 0;
        return Smooth(0.16f - inColumn, 0, 0.05f) * dash * (0.5f + 0.5f * (v + 1) / 2);
    });

    /// <summary>A flame, half a unit wide and one high, pivot at its foot.</summary>
    public Sprite Flame => field ??= Make("flame", 32, 64, 64, (u, v) =>
    {
        var h = (v + 1) / 2;
        var half = 0.9f * MathF.Sqrt(MathF.Max(0, 1 - h)) * (0.6f + 0.4f * MathF.Sin(h * 3.1f));
        return Smooth(half - MathF.Abs(u), 0, 0.25f);
    }, new Vector2(0.5f, 0));

    /// <summary>An ice crystal, a six-pointed star half a unit across.</summary>
    public Sprite Crystal => field ??= Make("crystal", 48, 48, 96, (u, v) =>
    {
        var a = MathF.Atan2(v, u);
        var r = Radius(u, v);
        var spike = 0.35f + 0.6f * MathF.Pow(MathF.Abs(MathF.Cos(3 * a)), 6);
        return Smooth(spike - r, 0, 0.08f);
    });

    private static float Radius(float u, float v) => MathF.Sqrt(u * u + v * v);

    private static float Puff(float u, float v, float cu, float cv, float r) => Smooth(r - Radius((u - cu) / 1, (v - cv) * 1.6f), 0, 0.2f);

    private static float Smooth(float x, float from, float width) => Math.Clamp((x - from) / width, 0, 1);

    /// <summary>A white texture whose alpha is <paramref name="alpha"/> over (-1..1, -1..1), tinted when drawn.</summary>
    private static Sprite Make(string name, int width, int height, float pixelsPerUnit, Func<float, float, float> alpha, Vector2? pivot = null)
    {
        var texture = new Texture2D(width, height, name);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var u = (x + 0.5f) / width * 2 - 1;
                var v = 1 - (y + 0.5f) / height * 2;
                texture.SetPixel(x, y, Color.white.WithAlpha(Math.Clamp(alpha(u, v), 0, 1)));
            }
        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, width, height), pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit, name);
    }
}
