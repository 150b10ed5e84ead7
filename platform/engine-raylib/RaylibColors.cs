/*
 * Converts engine colours to Raylib's through their 8-bit channels.
 */
namespace Vallorin.Engine.Raylib;

internal static class RaylibColors
{
    public static Raylib_cs.Color ToRaylib(this Color c) => new(c.R8, c.G8, c.B8, c.A8);
}
