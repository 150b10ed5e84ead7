/*
 * An immutable colour with parsing, blending and conversion to bytes. Arithmetic on it isn't
 * limited to 0..1, so products may leave that range; the byte properties clamp when they are read.
 */
namespace Vallorin.Engine;

/// <summary>A linear RGBA colour with components in 0..1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1, 1, 1);
    public static readonly Color black = new(0, 0, 0);
    public static readonly Color clear = new(0, 0, 0, 0);
    public static readonly Color red = new(1, 0, 0);
    public static readonly Color green = new(0, 1, 0);
    public static readonly Color blue = new(0, 0, 1);
    public static readonly Color gray = new(0.5f, 0.5f, 0.5f);
    /// <summary>The engine's own yellow.</summary>
    public static readonly Color yellow = new(1f, 0.92156863f, 0.015686275f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        // The leading # is optional.
        var s = hex.StartsWith('#') ? hex[1..] : hex;
        if (s.Length != 6 && s.Length != 8) throw new FormatException($"colour '{hex}' is not #RRGGBB or #RRGGBBAA");
        // Reads the two hex digits at i; anything that isn't hex makes byte.Parse throw a
        // FormatException, as a wrong length does. "#FF8000" gives the bytes 255, 128 and 0, so r
        // = 1, g is about 0.502 and b = 0.
        byte Part(int i) => byte.Parse(s.AsSpan(i, 2), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture);
        return FromBytes(Part(0), Part(2), Part(4), s.Length == 8 ? Part(6) : (byte)255);
    }

    public Color WithAlpha(float alpha) => this with { a = alpha };

    public static Color Lerp(Color from, Color to, float t)
    {
        // Keeps the result between the two colours, so t = 1.5 gives the same as t = 1.
        t = Mathf.Clamp01(t);
        return new(from.r + (to.r - from.r) * t, from.g + (to.g - from.g) * t, from.b + (to.b - from.b) * t, from.a + (to.a - from.a) * t);
    }

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    /// <summary>
    /// Scales alpha along with the colour; follow with WithAlpha to keep the opacity.
    /// </summary>
    public static Color operator *(Color x, float k) => new(x.r * k, x.g * k, x.b * k, x.a * k);

    public byte R8 => ToByte(r);
    public byte G8 => ToByte(g);
    public byte B8 => ToByte(b);
    public byte A8 => ToByte(a);

    /// <summary>
    /// Clamping first keeps the cast from overflowing: 1.2 becomes 255 and -0.1 becomes 0. Rounding
    /// rather than truncating lets values from FromBytes return to the same byte.
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(Mathf.Clamp01(v) * 255f);
}
