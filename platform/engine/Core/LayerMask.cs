/*
 * Turns layer names into their index in one fixed table and back, and combines those indexes into
 * bit masks.
 */
namespace Vallorin.Engine;

/// <summary>Layer names and bit masks; the table is fixed for the whole run.</summary>
public static class LayerMask
{
    private static readonly string[] Names =
    [
        "Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI", "", "", "ProjectileRebounds",
    ];

    public static int NameToLayer(string name) => Array.IndexOf(Names, name) is var i && i >= 0 && name.Length > 0 ? i : -1;

    public static string LayerToName(int layer) => layer >= 0 && layer < Names.Length ? Names[layer] : "";

    /// <summary>
    /// Unknown names add no bit. GetMask("Water", "UI") sets bits 4 and 5, which gives 16 + 32 =
    /// 48.
    /// </summary>
    public static int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
            if (NameToLayer(n) is var l && l >= 0) mask |= 1 << l;
        return mask;
    }
}
