/*
 * Picks a picture for a card from its slot type and tags and rasterises it into a sprite. For
 * looks in the current engine's cache; on a miss Draw evaluates the kind's distance function at
 * each pixel centre, turns distance into opacity and stores the sprite. Shape builds each function
 * from segments, arcs, rings, circles and polygons joined by Min. They all share one convention,
 * negative inside and positive outside in units of the square's side, and a new primitive must
 * keep it for Min and the edge smoothing to work.
 */
using System.Numerics;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Simulation;

namespace Vallorin.Armies;

/// <summary>The pictures drawn for cards without an authored icon, one per kind of card.</summary>
public enum CardIconKind
{
    Shield,
    Pickaxe,
    Sword,
    Bow,
    Club,
    Crown,
    Star,
    Bolt,
    UpArrow,
    Rune,
}

/// <summary>
/// Card icons drawn in code: white shapes on a clear 64-pixel square, edges smoothed by their distance, so an image's
/// colour tints them. Each kind is drawn once per engine.
/// </summary>
public static class CardIcons
{
    public const int Size = 64;

    /// <summary>The kind a card shows: the mythic star, the general's crown, then the miner's pickaxe, spell, research, giant, ranged, infantry.</summary>
    public static CardIconKind KindOf(SlottableSpec card, IAssetResolver assets, SimulationConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var type = CardFacts.SlotTypeOf(card, assets, config);
        // A tag that does not resolve, or has no title, becomes an empty string and so matches
        // none of the titles below.
        var titles = CardFacts.Tags(card, assets).Select(t => assets.FindAsset<TagSpec>(t.Id)?.Title ?? "").ToList();
        // The first match wins, so the order settles cards that fit several tests: a general with
        // the miner tag shows the crown, and a miner titled Infantry shows the pickaxe.
        if (type == SlotType.Mythic) return CardIconKind.Star;
        if (type == SlotType.General) return CardIconKind.Crown;
        if (CardFacts.Tags(card, assets).Contains(config.minerTag)) return CardIconKind.Pickaxe;
        if (type == SlotType.Spell) return CardIconKind.Bolt;
        if (type == SlotType.Upgrade) return CardIconKind.UpArrow;
        if (type == SlotType.Enchantment) return CardIconKind.Rune;
        // Titles are compared exactly, case included. A card with both Giant and Ranged gets the
        // club.
        if (titles.Contains("Giant")) return CardIconKind.Club;
        if (titles.Contains("Ranged")) return CardIconKind.Bow;
        if (titles.Contains("Infantry")) return CardIconKind.Sword;
        return CardIconKind.Shield;
    }

    public static Sprite For(SlottableSpec card, IAssetResolver assets, SimulationConfig config) => For(KindOf(card, assets, config));

    /// <summary>
    /// This lookup and the store in Draw both ask the engine's context for the Cache; a kind is
    /// drawn once because they reach the same instance.
    /// </summary>
    public static Sprite For(CardIconKind kind) =>
        Engine.Engine.Current.Context.Get(() => new Cache()).Sprites.TryGetValue(kind, out var sprite) ? sprite : Draw(kind);

    private static Sprite Draw(CardIconKind kind)
    {
        var texture = new Texture2D(Size, Size, "CardIcon" + kind);
        var shape = Shape(kind);
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                // Rows run from the top; shapes are drawn in a square from (0, 0) bottom left to (1, 1) top right.
                var p = new Vector2((x + 0.5f) / Size, 1 - ((y + 0.5f) / Size));
                // Times Size, the distance is in pixels, which gives an edge one pixel wide:
                // opacity 0.5 on the outline, 1 from half a pixel inside, 0 from half a pixel
                // outside.
                var coverage = Math.Clamp(0.5f - (shape(p) * Size), 0, 1);
                texture.SetPixel(x, y, new Color(1, 1, 1, coverage));
            }
        }
        texture.Apply();
        var sprite = Sprite.Create(texture);
        Engine.Engine.Current.Context.Get(() => new Cache()).Sprites[kind] = sprite;
        return sprite;
    }

    // Signed distance to each kind's outline, in units of the square's side: negative inside.
    private static Func<Vector2, float> Shape(CardIconKind kind) => kind switch
    {
        CardIconKind.Pickaxe => p => Min(Segment(p, new(0.22f, 0.16f), new(0.68f, 0.7f), 0.05f), Arc(p, new(0.5f, 0.42f), 0.4f, 0.055f, 0.9f, 2.5f)),
        CardIconKind.Sword => p => Min(Segment(p, new(0.24f, 0.24f), new(0.8f, 0.8f), 0.06f),
            Segment(p, new(0.2f, 0.4f), new(0.4f, 0.2f), 0.05f), Segment(p, new(0.14f, 0.14f), new(0.26f, 0.26f), 0.06f)),
        CardIconKind.Bow => p => Min(Arc(p, new(0.3f, 0.5f), 0.4f, 0.05f, -1.25f, 1.25f), Segment(p, new(0.42f, 0.12f), new(0.42f, 0.88f), 0.018f),
            Segment(p, new(0.2f, 0.5f), new(0.86f, 0.5f), 0.03f), Polygon(p, new(0.92f, 0.5f), new(0.78f, 0.58f), new(0.78f, 0.42f))),
        CardIconKind.Club => p => Min(Segment(p, new(0.22f, 0.18f), new(0.56f, 0.58f), 0.07f), Circle(p, new(0.66f, 0.7f), 0.19f)),
        CardIconKind.Crown => p => Min(Polygon(p, new(0.14f, 0.24f), new(0.86f, 0.24f), new(0.9f, 0.74f), new(0.68f, 0.5f), new(0.5f, 0.82f),
            new(0.32f, 0.5f), new(0.1f, 0.74f)), Circle(p, new(0.5f, 0.86f), 0.06f), Circle(p, new(0.1f, 0.78f), 0.05f), Circle(p, new(0.9f, 0.78f), 0.05f)),
        CardIconKind.Star => StarShape(),
        CardIconKind.Bolt => p => Polygon(p, new(0.58f, 0.94f), new(0.22f, 0.46f), new(0.46f, 0.46f), new(0.36f, 0.06f), new(0.8f, 0.58f),
            new(0.54f, 0.58f)),
        CardIconKind.UpArrow => p => Min(Polygon(p, new(0.5f, 0.9f), new(0.84f, 0.52f), new(0.62f, 0.52f), new(0.62f, 0.12f), new(0.38f, 0.12f),
            new(0.38f, 0.52f), new(0.16f, 0.52f))),
        CardIconKind.Rune => p => Min(Ring(p, new(0.5f, 0.5f), 0.36f, 0.05f), Polygon(p, new(0.5f, 0.76f), new(0.7f, 0.5f), new(0.5f, 0.24f), new(0.3f, 0.5f))),
        _ => p => Polygon(p, new(0.16f, 0.84f), new(0.84f, 0.84f), new(0.8f, 0.4f), new(0.5f, 0.1f), new(0.2f, 0.4f)),
    };

    private static Func<Vector2, float> StarShape()
    {
        // Ten corners 36 degrees apart, starting straight up and alternating between the outer and
        // inner radius. The first is at (0.5, 0.89) and the lowest tips near y = 0.13, so a centre
        // at 0.47 leaves similar margins above and below. They are computed once, not for each
        // pixel.
        var points = Enumerable.Range(0, 10).Select(i =>
        {
            var angle = (MathF.PI / 2) + (i * MathF.PI / 5);
            return new Vector2(0.5f, 0.47f) + ((i % 2 == 0 ? 0.42f : 0.18f) * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
        }).ToArray();
        return p => Polygon(p, points);
    }

    /// <summary>
    /// The smallest distance is the union of the shapes: a point inside any one of them gets a
    /// negative result.
    /// </summary>
    private static float Min(params float[] distances) => distances.Min();

    private static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    /// <summary>
    /// Measures from the circle's line, not its centre: radius 0.36 with half-width 0.05 fills from
    /// 0.31 to 0.41.
    /// </summary>
    private static float Ring(Vector2 p, Vector2 centre, float radius, float halfWidth) => MathF.Abs(Vector2.Distance(p, centre) - radius) - halfWidth;

    /// <summary>A ring's part between two angles (radians, counter-clockwise from +x), with round ends.</summary>
    private static float Arc(Vector2 p, Vector2 centre, float radius, float halfWidth, float from, float to)
    {
        var d = p - centre;
        // Atan2 answers from -pi to pi, so from and to must lie in that range with from the
        // smaller; an arc across the -x axis cannot be expressed.
        var angle = MathF.Atan2(d.Y, d.X);
        if (angle >= from && angle <= to) return Ring(p, centre, radius, halfWidth);
        // Beyond the two angles the nearest part is an end point, and a disc of the half-width
        // around it makes the round end.
        var a = centre + (radius * new Vector2(MathF.Cos(from), MathF.Sin(from)));
        var b = centre + (radius * new Vector2(MathF.Cos(to), MathF.Sin(to)));
        return MathF.Min(Vector2.Distance(p, a), Vector2.Distance(p, b)) - halfWidth;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        var ab = b - a;
        // The projection of p on the line, clamped to the segment, so past an end the distance is
        // to that end. For a = (0, 0), b = (1, 0) and p = (2, 0), t goes from 2 to 1 and the
        // distance is 1. The ends must differ, because the squared length is the divisor.
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + (t * ab)) - halfWidth;
    }

    private static float Polygon(Vector2 p, params Vector2[] points)
    {
        var distance = float.MaxValue;
        var inside = false;
        // j trails i by one corner and starts at the last, so the closing edge is covered without
        // repeating the first point.
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            distance = MathF.Min(distance, Segment(p, points[j], points[i], 0));
            // Counts the edges crossed by a ray from p towards +x; an odd count means inside,
            // whichever way the corners run. A horizontal edge fails the first test, so the
            // division never has a zero divisor.
            if ((points[i].Y > p.Y) != (points[j].Y > p.Y)
                && p.X < ((points[j].X - points[i].X) * (p.Y - points[i].Y) / (points[j].Y - points[i].Y)) + points[i].X)
            {
                inside = !inside;
            }
        }
        // The loop's distance to the nearest edge has no sign; the crossing count supplies it.
        return inside ? -distance : distance;
    }

    private sealed class Cache
    {
        public readonly Dictionary<CardIconKind, Sprite> Sprites = [];
    }
}
