/*
 * Computes noise from pseudo-random gradients at the corners of the unit cell around a point. The
 * shuffled table is built once at type initialisation, and Sample only reads it. The pattern
 * repeats every 256 units along both axes.
 */
namespace Vallorin.Engine;

/// <summary>Classic gradient noise with a fixed permutation, so the same inputs give the same value on every run.</summary>
internal static class PerlinNoiseGenerator
{
    private static readonly byte[] Permutation = BuildPermutation();

    private static byte[] BuildPermutation()
    {
        // A fixed shuffle from a small linear congruential sequence: stable across runs and platforms.
        var p = new byte[256];
        for (var i = 0; i < 256; i++) p[i] = (byte)i;
        uint state = 2166136261;
        for (var i = 255; i > 0; i--)
        {
            // The unsigned overflow is part of the sequence; changing a constant here changes all
            // noise output.
            state = state * 1664525 + 1013904223;
            var j = (int)(state % (uint)(i + 1));
            (p[i], p[j]) = (p[j], p[i]);
        }
        // Indexes below reach 255 + 255 + 1 = 511, so a doubled table avoids masking each lookup.
        var doubled = new byte[512];
        for (var i = 0; i < 512; i++) doubled[i] = p[i & 255];
        return doubled;
    }

    public static float Sample(float x, float y)
    {
        // The mask wraps negative cells as well: -1 becomes 255.
        var xi = (int)MathF.Floor(x) & 255;
        var yi = (int)MathF.Floor(y) & 255;
        var xf = x - MathF.Floor(x);
        var yf = y - MathF.Floor(y);
        var u = Fade(xf);
        var v = Fade(yf);
        var p = Permutation;
        int aa = p[p[xi] + yi], ab = p[p[xi] + yi + 1], ba = p[p[xi + 1] + yi], bb = p[p[xi + 1] + yi + 1];
        var x1 = Mathf.LerpUnclamped(Grad(aa, xf, yf), Grad(ba, xf - 1, yf), u);
        var x2 = Mathf.LerpUnclamped(Grad(ab, xf, yf - 1), Grad(bb, xf - 1, yf - 1), u);
        // Maps -1..1 to 0..1. At whole-number coordinates the gradient terms vanish, so the result
        // is 0.5.
        return Mathf.Clamp01((Mathf.LerpUnclamped(x1, x2, v) + 1f) / 2f);
    }

    /// <summary>
    /// Flat at 0 and 1, which hides the seams between cells.
    /// </summary>
    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    private static float Grad(int hash, float x, float y) => (hash & 3) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        _ => -x - y,
    };
}
