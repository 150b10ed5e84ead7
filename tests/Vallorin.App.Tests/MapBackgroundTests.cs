using System.Numerics;
using Vallorin.Engine;
using Vallorin.Engine.Skeleton;
using Vallorin.Headless;
using Vallorin.Presentation;
using Vallorin.Deterministic;
using Vallorin.Tests.Shared;

namespace Vallorin.App.Tests;

public sealed class MapBackgroundTests
{
    /// <summary>
    /// Every map's background bands (sky, hills, field, front) meet edge to edge: each point of the background lies in
    /// exactly one band, so the window fills each pixel once and the picture is the one the stacked bands gave.
    /// </summary>
    [Fact]
    public void EveryPointOfEachMapsBackgroundLiesInExactlyOneBand()
    {
        var script = MatchScriptReader.ReadFile(Path.Combine(Repository.Content, "matches", "battle.json"));
        var maps = script.Assets.Assets.OfType<BattleMap>().ToList();
        Assert.NotEmpty(maps);
        foreach (var map in maps)
        {
            using var host = new Engine.Headless.HeadlessHost();
            List<Vector2[]> bands;
            using (host.Engine.MakeCurrent())
            {
                MapScenes.Build(map, new ViewLibrary(script.Assets));
                var skeleton = GameObject.Find("Background")?.GetComponent<SkeletonComponent>();
                Assert.NotNull(skeleton);
                bands = [.. skeleton.Skeleton.DrawOrder.Select(s => Assert.IsType<PolygonAttachment>(s.Attachment).Vertices.ToArray())];
            }
            Assert.Equal(4, bands.Count);
            var min = bands.SelectMany(b => b).Aggregate(Vector2.Min);
            var max = bands.SelectMany(b => b).Aggregate(Vector2.Max);
            const int steps = 150;
            for (var i = 0; i <= steps; i++)
                for (var j = 0; j <= steps; j++)
                {
                    var p = new Vector2(min.X + (max.X - min.X) * (i + 0.37f) / (steps + 1), min.Y + (max.Y - min.Y) * (j + 0.61f) / (steps + 1));
                    if (bands.Any(b => NearEdge(b, p))) continue;
                    var inside = bands.Count(b => Inside(b, p));
                    Assert.True(inside == 1, $"{map.Name}: ({p.X}, {p.Y}) lies in {inside} bands");
                }
        }
    }

    private static bool Inside(Vector2[] outline, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = outline.Length - 1; i < outline.Length; j = i++)
        {
            Vector2 a = outline[i], b = outline[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    private static bool NearEdge(Vector2[] outline, Vector2 p)
    {
        for (int i = 0, j = outline.Length - 1; i < outline.Length; j = i++)
        {
            var ab = outline[j] - outline[i];
            var t = Math.Clamp(Vector2.Dot(p - outline[i], ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0, 1);
            if (Vector2.Distance(p, outline[i] + ab * t) < 0.5f) return true;
        }
        return false;
    }
}
