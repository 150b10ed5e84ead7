using System.Numerics;
using Vallorin.Engine;
using Vallorin.Engine.Skeleton;
using static Vallorin.Presentation.ShapeRig;

namespace Vallorin.Presentation;

/// <summary>
/// An arrow's art in rig units (100 to a world unit), pointing along +x with its head at the front: in flight, its
/// shadow, and the variants of an arrow lying in the ground (the head buried, the shaft standing out at its angle).
/// </summary>
public static class ProjectileArt
{
    public const string InFlightRig = "projectile-arrow";
    public const string ShadowRig = "projectile-arrow-shadow";
    public const int InGroundVariants = 3;

    private static readonly Color Shaft = Color.FromHex("#9A6A3C");
    private static readonly Color Head = Color.FromHex("#D8DCE0");
    private static readonly Color Fletching = Color.FromHex("#F2F0E8");

    public static SkeletonData InFlight() => Arrow(InFlightRig, -42, 0);

    /// <summary>Variant <paramref name="i"/> of a landed arrow: the part above the ground, with its fletching.</summary>
    public static SkeletonData InGround(int i) => Arrow("projectile-arrow-in-ground-" + i, -42, 6 + i * 10);

    private static SkeletonData Arrow(string name, float tail, float buried)
    {
        var rig = new ShapeRig(name).Bone("root", null, 0, 0);
        var front = 40 - buried;
        rig.Shape("shaft", "root", Box(tail, -1.6f, front, 1.6f), Shaft);
        if (buried == 0) rig.Shape("head", "root", [new(36, -4.5f), new(48, 0), new(36, 4.5f)], Head);
        else rig.Shape("earth", "root", Disc(front, 0, 5, 3, 8), Color.FromHex("#5C4A30"));
        rig.Shape("fletch-up", "root", [new(tail, 1.5f), new(tail + 14, 1.5f), new(tail + 4, 7), new(tail - 6, 7)], Fletching);
        rig.Shape("fletch-down", "root", [new(tail, -1.5f), new(tail + 14, -1.5f), new(tail + 4, -7), new(tail - 6, -7)], Fletching);
        return rig.Build();
    }

    /// <summary>A soft dark streak on the ground as long as the arrow.</summary>
    public static SkeletonData Shadow()
    {
        var rig = new ShapeRig(ShadowRig).Bone("root", null, 0, 0);
        rig.Shape("shadow", "root", [new(-44, 0), new(-30, -2.5f), new(40, -2), new(48, 0), new(40, 2), new(-30, 2.5f)], new Color(0, 0, 0, 0.28f));
        return rig.Build();
    }
}
