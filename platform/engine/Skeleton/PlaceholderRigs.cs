/*
 * Builds skeleton rigs from plain shapes, giving units, props and structure tops a complete
 * SkeletonData with no art behind it. The public factories fill a RigBuilder with bones, then
 * slots and attachments, then animations, and finish with Build. Names are turned into indices as
 * soon as they are used, so a parent bone must precede its child, and bones and slots must precede
 * the animations that move them. The order in which slots are added is also the drawing order,
 * back to front. For units, one method chooses the motion by searching the animation's name and
 * spreads its keys over the duration and first event.
 */
using System.Numerics;

namespace Vallorin.Engine.Skeleton;

/// <summary>The figures the placeholder generator draws.</summary>
public enum PlaceholderFigure { Miner, Swordsman, Archer, Spearman, Mage, Flyer, General, Assassin }

/// <summary>An event key a placeholder animation carries: when, which event, and its text.</summary>
public readonly record struct PlaceholderEvent(float Time, string Name, string String = "", int Int = 0, float Float = 0);

/// <summary>An animation a placeholder rig must have: its name, length and event keys (as the game's data gives them).</summary>
public readonly record struct PlaceholderAnimation(string Name, float Duration, IReadOnlyList<PlaceholderEvent>? Events = null);

/// <summary>
/// Rigs made in code with the game's bone, slot and attachment names, so views can be built and tested before any
/// art exists. Figures face +x; the team colour is the material "team" (red until overridden). Motions are chosen
/// from the animation's name (run, stand, attack, draw and shoot, death, stun), timed to its length and events.
/// </summary>
public static class PlaceholderRigs
{
    /// <summary>
    /// Attachments refer to the tint by this name, and Unit and Prop register it in each rig they
    /// build. Owner does not: its marks carry their colours directly.
    /// </summary>
    public const string TeamMaterial = "team";

    /// <summary>
    /// Doubles as the starting tint of the team material and as the plain colour of the owner
    /// marks.
    /// </summary>
    public static readonly Color TeamRed = Color.FromHex("#C8382E");
    public static readonly Color TeamBlue = Color.FromHex("#2F5FD0");

    private static readonly Color Flesh = Color.FromHex("#E8B890");
    private static readonly Color Cloth = Color.FromHex("#E6E6E6");
    private static readonly Color Dark = Color.FromHex("#4A4038");
    private static readonly Color Steel = Color.FromHex("#B8C0C8");
    private static readonly Color Wood = Color.FromHex("#8A5A30");

    /// <summary>The animations a figure gets when none are named: stand, run, attack and death.</summary>
    public static IReadOnlyList<PlaceholderAnimation> DefaultAnimations { get; } =
    [
        new("stand", 1.2f),
        new("run", 0.8f, [new(0.1f, "Sound", "step"), new(0.5f, "Sound", "step")]),
        new("attack", 1f, [new(0.5f, "Hit")]),
        new("death", 1.3f),
    ];

    /// <summary>
    /// A unit: root, "bone" (the body), "helm" (the head), "bone3" (the front arm), "pickaxe1" (the held tool or
    /// weapon) and "strike" (its striking end), legs and a back arm; an archer also has the slot "Arrow1".
    /// </summary>
    public static SkeletonData Unit(PlaceholderFigure figure, IEnumerable<PlaceholderAnimation>? animations = null, string? name = null)
    {
        // An archer without a given name becomes "placeholder-archer". RigLibrary.Register stores
        // rigs by name, so two variants of one figure need different names or the later replaces
        // the earlier.
        var rig = new RigBuilder(name ?? "placeholder-" + figure.ToString().ToLowerInvariant());
        rig.Material(TeamMaterial, TeamRed);
        // Root goes first because Skeleton.RootBone returns the bone at index 0.
        rig.Bone("root", null, 0, 0);
        // Positions are relative to the parent. The body sits at height 70, so in the setup pose
        // the helm bone is at 70 + 60 = 130, and everything attached to the body tilts and moves
        // with it.
        rig.Bone("bone", "root", 0, 70, length: 56);
        rig.Bone("leg-back", "bone", -6, 2, length: 70);
        rig.Bone("leg-front", "bone", 6, 2, length: 70);
        rig.Bone("arm-back", "bone", -8, 48, length: 38);
        rig.Bone("helm", "bone", 0, 60, length: 30);
        rig.Bone("bone3", "bone", 8, 48, length: 38);
        // Hangs from the front arm's lower end, so swinging "bone3" carries the weapon, its
        // striking point and any arrow along without keys of their own.
        rig.Bone("pickaxe1", "bone3", 0, -36, length: 50);
        // The striking point in the weapon bone's space, which has to agree with the outline drawn
        // by Weapon. The swordsman's 46 lies just inside the blade's point at 48, and the
        // spearman's 84 inside 86. Bows use a point near the grip, and the miner takes the last
        // case. A changed outline needs its point here moved too.
        var tip = figure switch
        {
            PlaceholderFigure.Swordsman or PlaceholderFigure.General => new Vector2(46, 0),
            PlaceholderFigure.Archer or PlaceholderFigure.Flyer => new Vector2(4, 0),
            PlaceholderFigure.Spearman => new Vector2(84, 0),
            PlaceholderFigure.Mage => new Vector2(0, 52),
            PlaceholderFigure.Assassin => new Vector2(30, 0),
            _ => new Vector2(18, 44),
        };
        rig.Bone("strike", "pickaxe1", tip.X, tip.Y);
        if (figure == PlaceholderFigure.Flyer)
        {
            // The wing outline runs along +x from its hinge, so the bone's rotation decides where
            // it points: 150 degrees is up and backwards, 110 is nearly upright.
            rig.Bone("wing-back", "bone", -6, 46, rotation: 150, length: 70);
            rig.Bone("wing-front", "bone", 6, 46, rotation: 110, length: 80);
            // Added before the limbs and body so that it lies behind them. The front wing waits
            // until the arms and body are in place.
            rig.Slot("wing-back", "wing-back", Wing("wing-back", 0.8f));
        }
        // The cape must come before the body's slot, or it would be drawn over the figure's back
        // instead of hanging behind it.
        if (figure == PlaceholderFigure.General)
            rig.Slot("cape", "bone", new PolygonAttachment("cape", [new(-14, 56), new(4, 56), new(-10, -6), new(-34, -2)]) { Material = TeamMaterial, Color = new Color(0.7f, 0.7f, 0.7f) });

        // From here the order of calls is the layering: back limbs, body, front leg, head, helm,
        // weapon, front arm. Moving a line changes what covers what, and also the slot's index.
        rig.Slot("leg-back", "leg-back", new RoundedRectAttachment("leg-back", new Vector2(0, -34), 13, 70, 5) { Color = Dark });
        rig.Slot("arm-back", "arm-back", new RoundedRectAttachment("arm-back", new Vector2(0, -17), 10, 40, 5) { Color = Flesh * new Color(0.85f, 0.85f, 0.85f) });
        rig.Slot("body", "bone", new RoundedRectAttachment("body", new Vector2(0, 28), 34, 60, 9) { Color = Cloth, Material = TeamMaterial });
        if (figure == PlaceholderFigure.Mage)
            rig.Slot("robe", "bone", new PolygonAttachment("robe", [new(-17, 40), new(17, 40), new(28, -62), new(-28, -62)]) { Color = Cloth, Material = TeamMaterial });
        rig.Slot("leg-front", "leg-front", new RoundedRectAttachment("leg-front", new Vector2(0, -34), 13, 70, 5) { Color = Dark });
        rig.Slot("head", "helm", new CircleAttachment("head", new Vector2(0, 14), 15) { Color = Flesh });
        // Shares the head's bone and follows it in the list, so it covers the top of the head and
        // turns with it.
        rig.Slot("helm", "helm", Helm(figure));
        // The slot is called "weapon" for each figure while its attachment is named after the
        // kind, such as "sword" or "bow". Code that shows it again by name needs the attachment's
        // name.
        rig.Slot("weapon", "pickaxe1", Weapon(figure));
        // The arrow has a slot apart from the bow so that a shooting motion can hide it alone.
        // Both ride on the same bone and stay aligned.
        if (figure is PlaceholderFigure.Archer or PlaceholderFigure.Flyer)
            rig.Slot("Arrow1", "pickaxe1", new PolygonAttachment("Arrow1", [new(-30, -1.5f), new(36, -1.5f), new(36, -4), new(44, 0), new(36, 4), new(36, 1.5f), new(-30, 1.5f)]) { Color = Wood });
        rig.Slot("arm-front", "bone3", new RoundedRectAttachment("arm-front", new Vector2(0, -17), 10, 40, 5) { Color = Flesh });
        if (figure == PlaceholderFigure.Spearman)
        {
            // The shield rides on the body, in front of everything, so a row of them reads as a wall.
            rig.Bone("shield", "bone", 20, 24, length: 40);
            // Adding a bone this late is fine, since only its parent has to exist already. The
            // slot is what must come late, to cover the arms and weapon.
            rig.Slot("shield", "shield", new PolygonAttachment("shield", [new(-10, -44), new(10, -44), new(14, 30), new(0, 44), new(-14, 30)]) { Color = Wood });
            rig.Slot("shield-boss", "shield", new CircleAttachment("shield-boss", new Vector2(0, 0), 9) { Material = TeamMaterial });
        }
        if (figure == PlaceholderFigure.Flyer) rig.Slot("wing-front", "wing-front", Wing("wing-front", 1f));
        // The body's team panel, drawn over the cloth so a team swap is visible at a glance.
        rig.Slot("badge", "bone", new PolygonAttachment("badge", [new(-12, 40), new(12, 40), new(0, 16)]) { Color = Color.white, Material = TeamMaterial });

        // Copying to a list reads the caller's sequence once and keeps the added flap out of the
        // shared defaults. Only null selects the defaults: an empty sequence gives a unit with no
        // animations, or just the flap for a flyer. The flap check is case-sensitive, so a
        // supplied "Fly" does not count as "fly" and both end up in the rig.
        var list = (animations ?? DefaultAnimations).ToList();
        // Wings flap on a track of their own, so a flyer always has a flap even when the game names none.
        if (figure == PlaceholderFigure.Flyer && !list.Exists(a => a.Name == FlapAnimation)) list.Add(new(FlapAnimation, 0.5f));
        // Runs after the last slot because UnitMotion asks which slots exist and resolves bone
        // names at once. Earlier, a spearman's shield or an archer's arrow would be missed.
        foreach (var a in list) rig.Animation(UnitMotion(rig, figure, a));
        return rig.Build();
    }

    /// <summary>The wing flap every flyer rig carries.</summary>
    public const string FlapAnimation = "fly";

    /// <summary>A still shape of filled outlines on one bone, drawn in order (for props until they get rigs of their own).</summary>
    public static SkeletonData Prop(string name, IEnumerable<(IReadOnlyList<Vector2> Outline, Color Color, bool Team)> parts)
    {
        // Parts are layered in the order given, and with no parts the rig is a lone root bone.
        var rig = new RigBuilder(name);
        rig.Material(TeamMaterial, TeamRed);
        rig.Bone("root", null, 0, 0);
        var i = 0;
        foreach (var (outline, color, team) in parts)
        {
            // The counter keeps names unique: the first part is "part0", the next "part1". Slot
            // and attachment share the name, so a part can be hidden and shown again by it.
            var slot = "part" + i++;
            rig.Slot(slot, "root", new PolygonAttachment(slot, outline) { Color = color, Material = team ? TeamMaterial : null });
        }
        return rig.Build();
    }

    /// <summary>
    /// Shade scales the three colour channels, so the back wing at 0.8 has red 0.92 × 0.8 = 0.736
    /// and reads as further away.
    /// </summary>
    private static Attachment Wing(string name, float shade) =>
        new PolygonAttachment(name, [new(0, -6), new(60, -14), new(84, 0), new(66, 8), new(70, 18), new(46, 16), new(40, 26), new(0, 8)]) { Color = new Color(0.92f * shade, 0.9f * shade, 0.86f * shade) };

    /// <summary>
    /// Whatever the shape, the attachment is named "helm", so callers need not know the figure.
    /// Swordsman, archer, spearman and flyer share the last one.
    /// </summary>
    private static Attachment Helm(PlaceholderFigure figure) => figure switch
    {
        PlaceholderFigure.Mage => new PolygonAttachment("helm", [new(-20, 16), new(20, 16), new(6, 34), new(-4, 66), new(-8, 34)]) { Color = Color.FromHex("#5A3C8C") },
        PlaceholderFigure.General => new PolygonAttachment("helm", [new(-17, 14), new(17, 14), new(14, 28), new(6, 34), new(2, 52), new(-2, 34), new(-14, 28)]) { Color = Color.FromHex("#D8B040") },
        PlaceholderFigure.Assassin => new PolygonAttachment("helm", [new(-17, 4), new(17, 10), new(16, 28), new(0, 34), new(-16, 28), new(-22, 10)]) { Color = Dark },
        PlaceholderFigure.Miner => new PolygonAttachment("helm", [new(-17, 14), new(17, 14), new(14, 26), new(4, 32), new(-6, 32), new(-14, 26)]) { Color = Color.FromHex("#E0C040") },
        _ => new PolygonAttachment("helm", [new(-17, 14), new(17, 14), new(14, 26), new(4, 32), new(-6, 32), new(-14, 26)]) { Color = Steel },
    };

    /// <summary>
    /// Outlines have the grip at the origin. Swords, dagger and spear point along +x, staff and
    /// pickaxe along +y. The last case is the miner's. The points chosen in Unit for "strike"
    /// follow these shapes.
    /// </summary>
    private static Attachment Weapon(PlaceholderFigure figure) => figure switch
    {
        PlaceholderFigure.Spearman => new PolygonAttachment("spear", [new(-30, -2), new(70, -2), new(70, -5), new(86, 0), new(70, 5), new(70, 2), new(-30, 2)]) { Color = Wood },
        PlaceholderFigure.Mage => new PolygonAttachment("staff", [new(-2, -40), new(2, -40), new(2, 40), new(8, 46), new(0, 56), new(-8, 46), new(-2, 40)]) { Color = Wood },
        PlaceholderFigure.General => new PolygonAttachment("sword", [new(-8, -3), new(8, -3), new(8, -9), new(12, -9), new(12, -3), new(52, -3), new(60, 0), new(52, 3), new(12, 3), new(12, 9), new(8, 9), new(8, 3), new(-8, 3)]) { Color = Color.FromHex("#E0D080") },
        PlaceholderFigure.Assassin => new PolygonAttachment("dagger", [new(-4, -2), new(4, -2), new(4, -6), new(7, -6), new(7, -2), new(26, -2), new(32, 0), new(26, 2), new(7, 2), new(7, 6), new(4, 6), new(4, 2), new(-4, 2)]) { Color = Steel },
        PlaceholderFigure.Flyer => new PolygonAttachment("bow", [new(0, -40), new(10, -24), new(14, 0), new(10, 24), new(0, 40), new(4, 24), new(7, 0), new(4, -24)]) { Color = Wood },
        PlaceholderFigure.Swordsman => new PolygonAttachment("sword", [new(-8, -3), new(8, -3), new(8, -8), new(12, -8), new(12, -3), new(40, -3), new(48, 0), new(40, 3), new(12, 3), new(12, 8), new(8, 8), new(8, 3), new(-8, 3)]) { Color = Steel },
        PlaceholderFigure.Archer => new PolygonAttachment("bow", [new(0, -40), new(10, -24), new(14, 0), new(10, 24), new(0, 40), new(4, 24), new(7, 0), new(4, -24)]) { Color = Wood },
        _ => new PolygonAttachment("pickaxe", [new(-2, -6), new(2, -6), new(2, 36), new(20, 40), new(26, 46), new(2, 44), new(-22, 46), new(-16, 40), new(-2, 36)]) { Color = Wood },
    };

    /// <summary>
    /// The first matching test wins, so the order of the branches matters: "run-attack" gets the
    /// attack motion and its legs stay still, because attack is tested before run. Needs a rig made
    /// by Unit, since the bones are looked up by name and a missing one throws.
    /// </summary>
    private static Animation UnitMotion(RigBuilder rig, PlaceholderFigure figure, PlaceholderAnimation spec)
    {
        var d = spec.Duration;
        var a = rig.NewAnimation(spec);
        var name = spec.Name.ToLowerInvariant();
        // The earliest event by time, whatever its name or place in the list; without events, half
        // the duration. The strike, shot or cast peaks at this moment. Motions built on it have
        // rising key times only while it lies strictly between 0 and the duration.
        var firstEvent = spec.Events is { Count: > 0 } ev ? ev.Min(e => e.Time) : d / 2;
        if (rig.HasSlot("wing-front") && (name.Contains("fly", StringComparison.Ordinal) || name.Contains("flap", StringComparison.Ordinal)))
        {
            // Only flyers have the front wing's slot, so "fly" on another figure falls through to
            // the later tests. Starting and ending at 0 lets the flap repeat without a jump.
            a.Rotate("wing-front", (0, 0), (d * 0.5f, -70), (d, 0));
            a.Rotate("wing-back", (0, 0), (d * 0.5f, -60), (d, 0));
        }
        else if (name.Contains("block", StringComparison.Ordinal) && rig.HasSlot("shield"))
        {
            // The shield comes up and forward: a row of them fans into a wall.
            a.Rotate("shield", (0, 0), (d * 0.3f, 18), (d, 18));
            // The last two keys are equal, so the shield stays raised to the end instead of
            // sinking back.
            a.Translate("shield", (0, 0, 0), (d * 0.3f, 8, 16), (d, 8, 16));
            a.Rotate("bone3", (0, 0), (d * 0.3f, 70), (d, 70));
        }
        else if (name == "hit")
        {
            // Matched by the whole name, unlike the other motions, so a longer name that merely
            // contains "hit" does not become this flinch.
            a.Rotate("bone", (0, 0), (d * 0.3f, -14), (d, 0));
            a.Rotate("helm", (0, 0), (d * 0.3f, -12), (d, 0));
        }
        else if (name.Contains("death", StringComparison.Ordinal))
        {
            // With y up, a positive turn is anticlockwise, so a figure facing +x falls on its
            // back. Most of the fall is over at 60% of the time, 0.78 s of the default 1.3 s, and
            // the final keys leave the body lying.
            a.Rotate("bone", (0, 0), (d * 0.6f, 84), (d, 90));
            a.Translate("bone", (0, 0, 0), (d * 0.6f, -20, -52), (d, -22, -58));
            a.Rotate("helm", (0, 0), (d * 0.6f, 10), (d, 0));
            a.Rotate("bone3", (0, 0), (d, 40));
        }
        else if (name.Contains("draw", StringComparison.Ordinal) || name.Contains("shoot", StringComparison.Ordinal))
        {
            // The arm is up at 60% of the way to the first event and holds its aim until then. For
            // a 1 s shot with its event at 0.5 s the keys fall at 0, 0.3, 0.5 and 1.
            a.Rotate("bone3", (0, 0), (firstEvent * 0.6f, 90), (firstEvent, 90), (d, 0));
            a.Rotate("arm-back", (0, 0), (firstEvent * 0.6f, 80), (firstEvent, 70), (d, 0));
            // A null name empties the slot at the event, as the arrow leaves, and the last key
            // puts a new arrow on the bow. The test is needed because a figure without that slot
            // may also have a shooting animation, and the lookup would throw.
            if (rig.HasSlot("Arrow1")) a.Attachment("Arrow1", (0, "Arrow1"), (firstEvent, null), (d, "Arrow1"));
        }
        else if (name.Contains("attack", StringComparison.Ordinal) || name.Contains("slash", StringComparison.Ordinal)
            || name.Contains("thrust", StringComparison.Ordinal) || name.Contains("mine", StringComparison.Ordinal))
        {
            // Only a swordsman's thrust draws back a short way; a spearman's uses the full 150.
            // With the default attack the arm reaches 150 at 0.3 s and -30 at 0.5 s, so the blow
            // lands on the "Hit" event.
            var wind = figure == PlaceholderFigure.Swordsman && name.Contains("thrust", StringComparison.Ordinal) ? 60 : 150;
            a.Rotate("bone3", (0, 0), (firstEvent * 0.6f, wind), (firstEvent, -30), (d, 0));
            // The body leans back during the wind-up and forward, a negative turn, at the blow.
            a.Rotate("bone", (0, 0), (firstEvent * 0.6f, 6), (firstEvent, -8), (d, 0));
        }
        else if (name.Contains("cast", StringComparison.Ordinal) || name.Contains("heal", StringComparison.Ordinal) || name.Contains("buff", StringComparison.Ordinal)
            || name.Contains("volley", StringComparison.Ordinal) || name.Contains("rage", StringComparison.Ordinal) || name.Contains("raise", StringComparison.Ordinal) || name.Contains("control", StringComparison.Ordinal))
        {
            // The arm is nearly up at 70% of the way to the first event, creeps to its highest at
            // the event, and then comes down over the rest of the time.
            a.Rotate("bone3", (0, 0), (firstEvent * 0.7f, 160), (firstEvent, 170), (d, 0));
            a.Rotate("helm", (0, 0), (firstEvent, 8), (d, 0));
        }
        else if (name.Contains("stun", StringComparison.Ordinal))
        {
            a.Rotate("helm", (0, 0), (d * 0.25f, 15), (d * 0.75f, -15), (d, 0));
            a.Rotate("bone", (0, 0), (d * 0.5f, 5), (d, 0));
        }
        else if (name.Contains("run", StringComparison.Ordinal))
        {
            // Legs swing in opposition, with extremes at a quarter and three quarters of the
            // cycle: 0.2 s and 0.6 s of the default 0.8 s. Equal first and last keys make the
            // stride repeatable.
            a.Rotate("leg-front", (0, 0), (d * 0.25f, 30), (d * 0.75f, -30), (d, 0));
            a.Rotate("leg-back", (0, 0), (d * 0.25f, -30), (d * 0.75f, 30), (d, 0));
            a.Rotate("arm-back", (0, 0), (d * 0.25f, 25), (d * 0.75f, -25), (d, 0));
            // An aiming run holds the weapon arm level from the first key while the legs go on.
            // "aim" counts only together with "run"; alone it gets the idle motion below.
            if (name.Contains("aim", StringComparison.Ordinal)) a.Rotate("bone3", (0, 90), (d, 90));
            else a.Rotate("bone3", (0, 0), (d * 0.25f, -25), (d * 0.75f, 25), (d, 0));
            // Two rises per cycle, one for each step, timed to the legs' widest spread.
            a.Translate("bone", (0, 0, 0), (d * 0.25f, 0, 4), (d * 0.5f, 0, 0), (d * 0.75f, 0, 4), (d, 0, 0));
        }
        else
        {
            // Serves "stand" and any name no test recognised, so an unknown animation still gets a
            // gentle idle instead of failing.
            a.Translate("bone", (0, 0, 0), (d * 0.5f, 0, -2), (d, 0, 0));
            a.Rotate("helm", (0, 0), (d * 0.5f, 3), (d, 0));
        }
        return a.Build();
    }

    /// <summary>
    /// A structure's top showing its owner: slot "Top" with the attachments "Top" (no owner), "Left-Top" and
    /// "Right-Top" (the left and right players' marks) and "Left-Top-Blue" and "Right-Top-Blue" (the same in blue),
    /// on a bone "flag" over a tower; animations "idle" (the flag waves) and "raise" (the flag goes up).
    /// </summary>
    public static SkeletonData Owner(string name = "placeholder-owner")
    {
        var rig = new RigBuilder(name);
        rig.Bone("root", null, 0, 0);
        rig.Bone("tower", "root", 0, 0, length: 150);
        // Placed at the tower's top edge, height 150, so the pole and marks turn about its foot
        // when the flag waves.
        rig.Bone("flag", "tower", 0, 150, length: 60);
        rig.Slot("tower", "tower", new PolygonAttachment("tower", [new(-40, 0), new(40, 0), new(30, 150), new(-30, 150)]) { Color = Color.FromHex("#8C8478") });
        rig.Slot("pole", "flag", new RoundedRectAttachment("pole", new Vector2(0, 30), 5, 60, 2) { Color = Dark });
        // Side is -1 or 1 and mirrors the pennant: for -1 its point is at (-40, 50), for 1 at (40,
        // 50), while the edge on the pole stays at x = 0.
        Attachment Mark(string attachmentName, float side, Color color) =>
            new PolygonAttachment(attachmentName, [new(0, 60), new(side * 40, 50), new(0, 38)]) { Color = color };
        var grey = Color.FromHex("#A0A0A0");
        // The slot starts with the ownerless mark. The four added below stay hidden in the default
        // skin until Skeleton.SetAttachment("Top", ...) picks one; that call throws for a name not
        // added here.
        rig.Slot("Top", "flag", new PolygonAttachment("Top", [new(-8, 60), new(8, 60), new(0, 70)]) { Color = grey });
        rig.Attach("Top", Mark("Left-Top", -1, TeamRed));
        rig.Attach("Top", Mark("Right-Top", 1, TeamRed));
        rig.Attach("Top", Mark("Left-Top-Blue", -1, TeamBlue));
        rig.Attach("Top", Mark("Right-Top-Blue", 1, TeamBlue));
        var idle = rig.NewAnimation(new PlaceholderAnimation("idle", 1.5f));
        // Key times here are in seconds, not fractions of the length, so changing the 1.5 means
        // changing them too.
        idle.Rotate("flag", (0, 0), (0.75f, 3), (1.5f, 0));
        rig.Animation(idle.Build());
        var raise = rig.NewAnimation(new PlaceholderAnimation("raise", 1f));
        // The last key at 0 leaves the flag in its raised place.
        raise.Translate("flag", (0, 0, -60), (1, 0, 0));
        rig.Animation(raise.Build());
        return rig.Build();
    }
}

/// <summary>Assembles a rig in code: bones and slots by name, attachments into the default skin.</summary>
internal sealed class RigBuilder(string name)
{
    /// <summary>
    /// A bone's or slot's index is its position in its list, so entries may only be appended:
    /// removing or reordering them would break the indices already stored in timelines and the
    /// skin.
    /// </summary>
    private readonly List<BoneData> _bones = [];
    private readonly List<SlotData> _slots = [];
    private readonly Skin _skin = new(Skin.DefaultName);
    private readonly List<EventData> _events = [];
    private readonly List<Animation> _animations = [];
    private readonly List<SkeletonMaterial> _materials = [];

    public void Material(string materialName, Color tint) => _materials.Add(new SkeletonMaterial(materialName, tint));

    /// <summary>
    /// The count before adding becomes the index. A null parent makes a root; any other must
    /// already be present, which also gives Skeleton's constructor the parents-first order it
    /// relies on.
    /// </summary>
    public void Bone(string boneName, string? parent, float x, float y, float rotation = 0, float length = 0) =>
        _bones.Add(new BoneData(_bones.Count, boneName, parent is null ? null : BoneNamed(parent)) { X = x, Y = y, Rotation = rotation, Length = length });

    /// <summary>
    /// Exact, case-sensitive match, the first if a name occurs twice. Throwing here exposes a
    /// misspelt name while the rig is being built.
    /// </summary>
    public BoneData BoneNamed(string boneName) => _bones.Find(b => b.Name == boneName) ?? throw new ArgumentException($"no bone '{boneName}'");

    public bool HasSlot(string slotName) => _slots.Exists(s => s.Name == slotName);

    /// <summary>
    /// FindIndex gives -1 for no match; the pattern lets through only 0 and above, so no timeline
    /// is made with a bad index.
    /// </summary>
    public int SlotIndex(string slotName) => _slots.FindIndex(s => s.Name == slotName) is var i and >= 0 ? i : throw new ArgumentException($"no slot '{slotName}'");

    /// <summary>A slot showing <paramref name="setup"/> at first.</summary>
    public void Slot(string slotName, string bone, Attachment setup)
    {
        // The slot has to be in the list before Attach, which looks its index up by name.
        // Recording the attachment's name here is what makes the setup pose show it.
        _slots.Add(new SlotData(_slots.Count, slotName, BoneNamed(bone)) { AttachmentName = setup.Name });
        Attach(slotName, setup);
    }

    /// <summary>
    /// Adds a choice without showing it. Entries belong to a slot, so further attachments under one
    /// slot need names of their own.
    /// </summary>
    public void Attach(string slotName, Attachment attachment) => _skin.SetAttachment(SlotIndex(slotName), attachment);

    /// <summary>
    /// One EventData per name, made on first use. The default run has two "Sound" keys, and both
    /// refer to the same one.
    /// </summary>
    public EventData Event(string eventName)
    {
        var e = _events.Find(x => x.Name == eventName);
        if (e is null) _events.Add(e = new EventData(eventName));
        return e;
    }

    public AnimationBuilder NewAnimation(PlaceholderAnimation spec)
    {
        // Event keys go in before any motion, so an animation carries them whichever branch shapes
        // it; null events count as none.
        var a = new AnimationBuilder(this, spec.Name, spec.Duration);
        foreach (var e in spec.Events ?? []) a.Event(e);
        return a;
    }

    public void Animation(Animation animation) => _animations.Add(animation);

    /// <summary>
    /// Call last: it hands over the lists collected so far, with a single skin.
    /// </summary>
    public SkeletonData Build() => new(name, _bones, _slots, [_skin], _events, _animations, _materials);
}

internal sealed class AnimationBuilder(RigBuilder rig, string name, float duration)
{
    private readonly List<Timeline> _timelines = [];
    private readonly List<Event> _events = [];

    /// <summary>
    /// Splits the keys into one array of times and one of angles with matching positions. Times are
    /// seconds and should be given in rising order, as nothing here sorts them.
    /// </summary>
    public void Rotate(string bone, params (float Time, float Angle)[] keys) =>
        _timelines.Add(new RotateTimeline(rig.BoneNamed(bone).Index, [.. keys.Select(k => k.Time)], [.. keys.Select(k => k.Angle)]));

    public void Translate(string bone, params (float Time, float X, float Y)[] keys) =>
        _timelines.Add(new TranslateTimeline(rig.BoneNamed(bone).Index, [.. keys.Select(k => k.Time)], [.. keys.Select(k => k.X)], [.. keys.Select(k => k.Y)]));

    public void Attachment(string slot, params (float Time, string? Name)[] keys) =>
        _timelines.Add(new AttachmentTimeline(rig.SlotIndex(slot), [.. keys.Select(k => k.Time)], [.. keys.Select(k => k.Name)]));

    public void Event(PlaceholderEvent e) => _events.Add(new Event(rig.Event(e.Name), e.Time) { String = e.String, Int = e.Int, Float = e.Float });

    public Animation Build()
    {
        // Adds the event timeline only when there are keys. It goes into the builder's own list,
        // so Build is to be called once; a second call would add the events again.
        if (_events.Count > 0) _timelines.Add(new EventTimeline(_events));
        return new Animation(name, duration, _timelines);
    }
}
