using System.Numerics;
using Vallorin.Engine;
using Vallorin.Engine.Skeleton;
using static Vallorin.Presentation.ShapeRig;

namespace Vallorin.Presentation;

/// <summary>
/// The art of the battlefield's fixed structures, in rig units (100 to a world unit, y up from the ground line,
/// facing +x): each side's statue with its decoration points and rubble, the wall and its rising spears, the capture
/// tower, and the mines with the lumps that vanish as they empty. Stone parts use the material "stone" so a fallen
/// statue can swap it; team parts use "team".
/// </summary>
public static class StructureArt
{
    public const string StoneMaterial = "stone";

    public static readonly Color StoneLight = Color.FromHex("#C2B8A6");
    public static readonly Color StoneMid = Color.FromHex("#9C9282");
    public static readonly Color StoneDark = Color.FromHex("#6E665A");
    public static readonly Color StoneDeep = Color.FromHex("#4E483F");
    public static readonly Color Gold = Color.FromHex("#F0C838");
    public static readonly Color GoldDeep = Color.FromHex("#B88A18");
    public static readonly Color Wood = Color.FromHex("#8A5A30");
    public static readonly Color WoodDark = Color.FromHex("#5C3A1E");
    public static readonly Color Mana = Color.FromHex("#7CC8F0");
    public static readonly Color ManaDeep = Color.FromHex("#3A78B8");
    public static readonly Color Shadow = new(0, 0, 0, 0.22f);

    /// <summary>The stone of a fallen statue: darker and colder, so a broken statue reads at a glance.</summary>
    public static readonly SkeletonMaterial FallenStone = new("fallen-stone", Color.FromHex("#ABA59E"));

    /// <summary>The field's colour where the wall's spears wait under the ground line.</summary>
    public static readonly Color Field = Color.FromHex("#8DB060");

    // The statue: a warrior on a plinth raising a sword toward the enemy, the team's banner behind it.
    public const string StatueRig = "structure-statue";
    public const string StatueStand = "stand";
    public const string StatueFall = "fall";
    public const string HeadPoint = "head";
    public const string FigureBone = "figure";
    public const string PlinthBone = "plinth";

    public static SkeletonData Statue()
    {
        var rig = new ShapeRig(StatueRig).Material(StoneMaterial, Color.white).Material(PlaceholderRigs.TeamMaterial, PlaceholderRigs.TeamRed);
        rig.Bone("root", null, 0, 0).Bone(PlinthBone, "root", 0, 0).Bone(FigureBone, "root", -10, 96).Bone(HeadPoint, FigureBone, 4, 268)
            .Bone("arm", FigureBone, 26, 226, rotation: 48).Bone("pole", "root", -118, 96);
        rig.Shape("shadow", "root", Disc(0, 4, 175, 20), Shadow);
        rig.Shape("pole", "pole", Box(-5, 0, 5, 360), WoodDark);
        rig.Shape("banner", "pole", [new(5, 350), new(96, 350), new(96, 210), new(50, 238), new(5, 210)], Color.white, PlaceholderRigs.TeamMaterial);
        rig.Shape("banner-trim", "pole", Box(5, 340, 96, 350), Gold);
        rig.Shape("plinth-low", PlinthBone, Box(-150, 0, 150, 42), StoneDark, StoneMaterial);
        rig.Shape("plinth-top", PlinthBone, Box(-128, 42, 128, 96), StoneMid, StoneMaterial);
        rig.Shape("plinth-trim", PlinthBone, Box(-136, 88, 136, 100), StoneLight, StoneMaterial);
        rig.Shape("legs", FigureBone, [new(-46, 0), new(50, 0), new(38, 140), new(-36, 140)], StoneMid, StoneMaterial);
        rig.Shape("legs-split", FigureBone, [new(0, 0), new(8, 0), new(4, 110)], StoneDark, StoneMaterial);
        rig.Shape("arm-back", FigureBone, [new(-44, 222), new(-28, 226), new(-36, 150), new(-50, 152)], StoneDark, StoneMaterial);
        rig.Shape("torso", FigureBone, [new(-42, 136), new(46, 136), new(54, 232), new(30, 246), new(-28, 246), new(-50, 232)], StoneLight, StoneMaterial);
        rig.Shape("sash", FigureBone, [new(-44, 214), new(-26, 232), new(46, 150), new(30, 136)], Color.white, PlaceholderRigs.TeamMaterial);
        rig.Shape("neck", FigureBone, Box(-10, 240, 18, 262), StoneMid, StoneMaterial);
        rig.Slot("head", HeadPoint, new CircleAttachment("head", new Vector2(0, 22), 27) { Color = StoneLight, Material = StoneMaterial });
        rig.Shape("arm", "arm", [new(0, -12), new(86, -9), new(86, 9), new(0, 13)], StoneLight, StoneMaterial);
        rig.Shape("sword", "arm", [new(78, -5), new(210, -4), new(232, 0), new(210, 4), new(78, 5)], StoneLight, StoneMaterial);
        rig.Shape("hilt", "arm", Box(78, -20, 90, 20), StoneDark, StoneMaterial);
        rig.Animation(StatueStand, 1, k => k.Rotate(FigureBone, (0, 0)));
        // It topples back onto its own side, away from the enemy that felled it, and the banner goes with it.
        rig.Animation(StatueFall, 1.4f, k => k
            .Rotate(FigureBone, (0, 0), (0.25f, -6), (0.5f, 4), (1.2f, 84), (1.4f, 80))
            .Translate(FigureBone, (0, 0, 0), (0.5f, 0, -6), (1.2f, -50, -66), (1.4f, -50, -60))
            .Rotate("pole", (0, 0), (0.4f, 0), (1.1f, 70), (1.4f, 66)));
        return rig.Build();
    }

    /// <summary>The statue's decoration points: a name, the bone it rides on, where on it, and what it shows by default.</summary>
    public static IReadOnlyList<(string Point, string Bone, Vector2 At, string Default)> StatuePoints { get; } =
    [
        ("Helm", HeadPoint, new Vector2(0, 22), "statue-helm"),
        ("Shield", FigureBone, new Vector2(-46, 170), "statue-shield"),
        ("Plaque", PlinthBone, new Vector2(0, 21), "statue-plaque"),
    ];

    /// <summary>Decoration art by name (what a decoration point loads); null for an unknown name.</summary>
    public static SkeletonData? Decoration(string name) => name switch
    {
        "statue-helm" => Single(name, [new(-32, 2), new(32, 2), new(30, 30), new(10, 46), new(-16, 44), new(-30, 28)], StoneMid,
            ("crest", [new(-14, 40), new(-4, 78), new(8, 84), new(2, 44)], Color.white, PlaceholderRigs.TeamMaterial)),
        "statue-crown" => Single(name, [new(-30, 20), new(30, 20), new(34, 52), new(18, 36), new(0, 58), new(-18, 36), new(-34, 52)], Gold, null),
        "statue-shield" => Single(name, [new(-34, 40), new(34, 40), new(30, -20), new(0, -52), new(-30, -20)], StoneMid,
            ("boss", [.. Disc(0, 4, 16, 16, 16)], Color.white, PlaceholderRigs.TeamMaterial)),
        "statue-plaque" => Single(name, Box(-62, -20, 62, 20), Gold,
            ("plaque-inset", Box(-52, -12, 52, 12), GoldDeep, null)),
        "statue-wings" => Single(name, [new(-20, 0), new(-120, 60), new(-150, 20), new(-110, -10), new(-130, -40), new(-40, -20)], StoneLight, null),
        _ => null,
    };

    private static SkeletonData Single(string name, Vector2[] outline, Color color, (string Slot, Vector2[] Outline, Color Color, string? Material)? detail)
    {
        var rig = new ShapeRig(name).Material(StoneMaterial, Color.white).Material(PlaceholderRigs.TeamMaterial, PlaceholderRigs.TeamRed).Bone("root", null, 0, 0);
        // Gold stays gold when the statue falls; stone darkens with the statue.
        rig.Shape("part", "root", outline, color, color == Gold ? null : StoneMaterial);
        if (detail is { } d) rig.Shape(d.Slot, "root", d.Outline, d.Color, d.Material);
        return rig.Build();
    }

    // Broken stone round a fallen statue; each rock slot gets one of the variations at random.
    public const string RubbleRig = "structure-statue-rubble";
    public const int RubbleRocks = 6;

    public static IReadOnlyList<string> RubbleVariations { get; } = ["rock-a", "rock-b", "rock-c"];

    public static SkeletonData Rubble()
    {
        var rig = new ShapeRig(RubbleRig).Material(StoneMaterial, Color.white).Bone("root", null, 0, 0);
        for (var i = 0; i < RubbleRocks; i++)
        {
            var x = -210 + i * 62 + (i % 2) * 14;
            var bone = "rock" + i;
            rig.Bone(bone, "root", x, 4 + (i % 3) * 6, rotation: i * 37);
            rig.Slot(bone, bone, Rock(RubbleVariations[0], 0));
            for (var v = 1; v < RubbleVariations.Count; v++) rig.Attach(bone, Rock(RubbleVariations[v], v));
        }
        return rig.Build();
    }

    private static Attachment Rock(string name, int variant) => new PolygonAttachment(name, variant switch
    {
        0 => [new(-22, -10), new(18, -14), new(26, 6), new(6, 18), new(-18, 12)],
        1 => [new(-14, -8), new(14, -10), new(10, 12), new(-8, 14)],
        _ => [new(-30, -8), new(30, -8), new(20, 10), new(-4, 16), new(-24, 8)],
    })
    { Color = variant == 1 ? StoneDark : StoneMid, Material = StoneMaterial };

    // The research panel on the enemy's statue: a board with three scrolls, pinned to the plinth's face.
    public const string ResearchPanelRig = "structure-research-panel";

    public static SkeletonData ResearchPanel()
    {
        var rig = new ShapeRig(ResearchPanelRig).Bone("root", null, 0, 0);
        rig.Shape("board", "root", Box(-56, -30, 56, 30), WoodDark);
        for (var i = 0; i < 3; i++)
            rig.Shape("scroll" + i, "root", Box(-46 + i * 34, -20, -22 + i * 34, 20), Color.FromHex("#EADBB0"));
        return rig.Build();
    }

    // The wall: a stone footing and a palisade of sharpened stakes, which rise out of the ground while it is built.
    public const string WallRig = "structure-wall";
    public const string WallSpearsRig = "structure-wall-spears";
    public const string WallCoverRig = "structure-wall-cover";

    /// <summary>How tall the stakes stand over the footing, in world units: they start this far under the ground.</summary>
    public const float SpearHeight = 2.4f;

    public static SkeletonData Wall()
    {
        var rig = new ShapeRig(WallRig).Bone("root", null, 0, 0);
        rig.Shape("shadow", "root", Disc(0, 2, 100, 14), Shadow);
        rig.Shape("mound", "root", [new(-96, 0), new(96, 0), new(78, 34), new(-78, 34)], Color.FromHex("#6E5A40"));
        rig.Shape("stones", "root", [new(-80, 0), new(80, 0), new(70, 22), new(-70, 22)], StoneDark);
        return rig.Build();
    }

    public static SkeletonData WallSpears()
    {
        var rig = new ShapeRig(WallSpearsRig).Bone("root", null, 0, 0);
        var height = SpearHeight * 100;
        for (var i = 0; i < 5; i++)
        {
            var x = -64 + i * 32;
            var top = height - (i % 2) * 26;
            rig.Shape("stake" + i, "root", [new(x - 14, 0), new(x + 14, 0), new(x + 14, top - 34), new(x, top), new(x - 14, top - 34)], i % 2 == 0 ? Wood : Color.FromHex("#9A6A3C"));
        }
        rig.Shape("band-low", "root", Box(-82, 46, 82, 58), WoodDark);
        rig.Shape("band-high", "root", Box(-82, height * 0.62f, 82, height * 0.62f + 12), WoodDark);
        return rig.Build();
    }

    /// <summary>Field-coloured ground in front of the stakes while they are still under it.</summary>
    public static SkeletonData WallCover()
    {
        var rig = new ShapeRig(WallCoverRig).Bone("root", null, 0, 0);
        rig.Shape("cover", "root", Box(-100, -SpearHeight * 100 - 10, 100, 0), Field);
        return rig.Build();
    }

    // The capture tower: a stone keep that telescopes out of its foundation as a side captures it.
    public const string TowerRig = "structure-capture-tower";
    public const string TowerDown = "Down";
    public const string TowerRise = "Rise";
    public const string TowerCaptured = "Captured";
    public const string TowerSpawn = "Spawn";
    public const string TowerSpawnOpen = "SpawnOpen";
    public const string TopNone = "Top-None";
    public const string TopFriendly = "Top-Friendly";
    public const string TopEnemy = "Top-Enemy";

    private const float KeepHeight = 280;

    /// <summary>The share of its height the keep shows while lowered.</summary>
    private const float LoweredScale = 0.22f;

    public static SkeletonData CaptureTower()
    {
        var rig = new ShapeRig(TowerRig).Bone("root", null, 0, 0).Bone("tower", "root", 0, 40).Bone("top", "root", 0, 40 + KeepHeight).Bone("door", "root", 0, 40);
        rig.Shape("shadow", "root", Disc(0, 4, 260, 26), Shadow);
        rig.Shape("tower", "tower", [new(-78, 0), new(78, 0), new(66, 280), new(-66, 280)], StoneMid);
        rig.Shape("tower-light", "tower", [new(-78, 0), new(-36, 0), new(-32, 280), new(-66, 280)], StoneLight);
        rig.Shape("window", "tower", [new(-12, 170), new(12, 170), new(12, 214), new(0, 226), new(-12, 214)], StoneDeep);
        rig.Shape("parapet", "top", [new(-86, -16), new(86, -16), new(86, 28), new(60, 28), new(60, 12), new(30, 12), new(30, 28), new(-30, 28), new(-30, 12), new(-60, 12), new(-60, 28), new(-86, 28)], StoneLight);
        rig.Slot("Top", "top", new PolygonAttachment(TopNone, Box(-4, 28, 4, 150)) { Color = WoodDark });
        rig.Attach("Top", Flag(TopFriendly, TeamMaterials.Friendly.Tint));
        rig.Attach("Top", Flag(TopEnemy, TeamMaterials.Enemy.Tint));
        rig.Slot("Left-Top", "top", Brazier("Left-Top", -72, Color.FromHex("#E89030")));
        rig.Attach("Left-Top", Brazier("Left-Top-Blue", -72, Color.FromHex("#60C8FF")));
        rig.Slot("Right-Top", "top", Brazier("Right-Top", 72, Color.FromHex("#E89030")));
        rig.Attach("Right-Top", Brazier("Right-Top-Blue", 72, Color.FromHex("#60C8FF")));
        rig.Shape("foundation", "root", [new(-200, 0), new(200, 0), new(176, 70), new(-176, 70)], StoneDark);
        rig.Shape("foundation-top", "root", Box(-184, 62, 184, 78), StoneMid);
        rig.Slot("door", "door", new PolygonAttachment("door-closed", [new(-34, 0), new(34, 0), new(34, 24), new(0, 38), new(-34, 24)]) { Color = WoodDark });
        rig.Attach("door", new PolygonAttachment("door-open", [new(-40, 0), new(40, 0), new(40, 30), new(0, 46), new(-40, 30)]) { Color = Color.FromHex("#1E1A16") });
        // The keep's height is a scale of its bone, so it never shows below the foundation; the top rides on it.
        static ShapeRig.Keys Height(ShapeRig.Keys k, float from, float to) => k
            .Scale("tower", (0, 1, LoweredScale + (1 - LoweredScale) * from), (1, 1, LoweredScale + (1 - LoweredScale) * to))
            .Translate("top", (0, 0, -KeepHeight * (1 - LoweredScale) * (1 - from)), (1, 0, -KeepHeight * (1 - LoweredScale) * (1 - to)));
        rig.Animation(TowerDown, 1, k => Height(k, 0, 0).Show("door", (0, "door-closed")));
        rig.Animation(TowerRise, 1, k => Height(k, 0, 1).Show("door", (0, "door-closed")));
        rig.Animation(TowerCaptured, 1, k => Height(k, 1, 1).Show("door", (0, "door-closed")));
        rig.Animation(TowerSpawn, 0.8f, k => Height(k, 1, 1).Show("door", (0, "door-open"), (0.7f, "door-closed")));
        rig.Animation(TowerSpawnOpen, 1, k => Height(k, 1, 1).Show("door", (0, "door-open")));
        return rig.Build();
    }

    private static Attachment Flag(string name, Color color) =>
        new PolygonAttachment(name, [new(-4, 28), new(4, 28), new(4, 100), new(86, 124), new(4, 150), new(-4, 150)]) { Color = color };

    private static Attachment Brazier(string name, float x, Color flame) =>
        new PolygonAttachment(name, [new(x - 12, 28), new(x + 12, 28), new(x + 8, 52), new(x, 66), new(x - 8, 52)]) { Color = flame };

    // A mine: a mound of rock, and lumps (gold nuggets or mana crystals) as objects of their own so each can vanish.
    public const string MineRig = "structure-mine";
    public const string LumpRig = "structure-mine-lump";
    public const string CrystalRig = "structure-mine-crystal";

    /// <summary>How many lumps a mine shows when full.</summary>
    public const int LumpCount = 8;

    public static SkeletonData Mine()
    {
        var rig = new ShapeRig(MineRig).Bone("root", null, 0, 0);
        rig.Shape("shadow", "root", Disc(0, 4, 130, 16), Shadow);
        rig.Shape("mound", "root", [new(-124, 0), new(124, 0), new(100, 40), new(54, 86), new(0, 104), new(-60, 84), new(-104, 42)], StoneDark);
        rig.Shape("mound-light", "root", [new(-104, 42), new(-60, 84), new(0, 104), new(-10, 70), new(-56, 40)], StoneMid);
        rig.Shape("mouth", "root", [new(-30, 0), new(30, 0), new(26, 38), new(0, 50), new(-26, 38)], StoneDeep);
        return rig.Build();
    }

    /// <summary>Where the lumps sit on the mound, in display order (the last to go first).</summary>
    public static IReadOnlyList<Vector2> LumpPlaces { get; } =
        [new(-78, 20), new(72, 24), new(-44, 60), new(44, 58), new(-12, 86), new(96, 10), new(-100, 10), new(18, 34)];

    public static SkeletonData Lump(bool mana)
    {
        var rig = new ShapeRig(mana ? CrystalRig : LumpRig).Bone("root", null, 0, 0);
        if (mana)
        {
            rig.Shape("crystal", "root", [new(-10, -6), new(10, -6), new(12, 22), new(0, 40), new(-12, 22)], Mana);
            rig.Shape("facet", "root", [new(0, -6), new(10, -6), new(12, 22), new(0, 40)], ManaDeep);
        }
        else
        {
            rig.Shape("nugget", "root", [new(-18, -10), new(16, -12), new(22, 4), new(8, 16), new(-14, 14), new(-22, 2)], Gold);
            rig.Shape("shine", "root", [new(-10, 4), new(0, 10), new(-4, 2)], Color.FromHex("#FFF2B0"));
            rig.Shape("underside", "root", [new(-18, -10), new(16, -12), new(18, -4), new(-18, -4)], GoldDeep);
        }
        return rig.Build();
    }

    // The crack round the tower's foot, drawn flat on the ground; at full size it reaches past the foundation.
    public const string CrackRig = "structure-capture-crack";
    public const string CrackGlowRig = "structure-capture-crack-glow";

    private static readonly Vector2[] CrackOutline =
    [
        new(-700, 0), new(-520, 40), new(-430, 12), new(-300, 64), new(-180, 22), new(0, 76), new(180, 22), new(300, 64), new(430, 12),
        new(520, 40), new(700, 0), new(520, -34), new(420, -8), new(300, -56), new(170, -16), new(0, -68), new(-170, -16), new(-300, -56),
        new(-420, -8), new(-520, -34),
    ];

    public static SkeletonData Crack()
    {
        var rig = new ShapeRig(CrackRig).Bone("root", null, 0, 0);
        rig.Shape("crack", "root", CrackOutline, Color.FromHex("#3A2E22"));
        return rig.Build();
    }

    /// <summary>The crack's glowing depth, tinted by the holder.</summary>
    public static SkeletonData CrackGlow()
    {
        var rig = new ShapeRig(CrackGlowRig).Bone("root", null, 0, 0);
        rig.Shape("glow", "root", [.. CrackOutline.Select(p => p * new Vector2(0.9f, 0.35f))], new Color(1, 1, 1, 0.85f));
        return rig.Build();
    }
}
