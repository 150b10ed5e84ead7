using System.Numerics;
using Vallorin.Engine;

namespace Vallorin.Presentation;

/// <summary>The few soft shapes effects are drawn with, made once per process: a soft disc, a hard disc and a ring.</summary>
public static class EffectSprites
{
    private const int Size = 64;

    public static Sprite SoftDisc => field ??= Make("soft-disc", d => MathF.Pow(Mathf.Clamp01(1 - d), 1.6f));

    public static Sprite Disc => field ??= Make("disc", d => Mathf.Clamp01((1 - d) * Size / 2));

    public static Sprite Ring => field ??= Make("ring", d => Mathf.Clamp01((0.12f - MathF.Abs(d - 0.86f)) * Size / 2));

    /// <summary>The shape of that name, or none.</summary>
    public static Sprite? Named(string name) => name switch
    {
        "soft-disc" => SoftDisc,
        "disc" => Disc,
        "ring" => Ring,
        _ => null,
    };

    private static Sprite Make(string name, Func<float, float> alpha)
    {
        var texture = new Texture2D(Size, Size, name);
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(Size / 2f)) / (Size / 2f);
                texture.SetPixel(x, y, Color.white.WithAlpha(alpha(d)));
            }
        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, Size, Size), new Vector2(0.5f, 0.5f), Size / 2f, name);
    }
}
