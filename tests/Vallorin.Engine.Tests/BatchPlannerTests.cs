using Vallorin.Engine.Backends;

namespace Vallorin.Engine.Tests;

/// <summary>Draws regrouped by texture come out as drawn in order wherever they overlap.</summary>
public class BatchPlannerTests
{
    private readonly record struct Box(uint Texture, float XMin, float YMin, float XMax, float YMax)
    {
        public bool Overlaps(Box o) => XMin < o.XMax && o.XMin < XMax && YMin < o.YMax && o.YMin < YMax;
    }

    private static int[] Plan(BatchPlanner planner, IReadOnlyList<Box> boxes)
    {
        planner.Clear(1600, 900);
        foreach (var b in boxes) planner.Add(b.Texture, b.XMin, b.YMin, b.XMax, b.YMax);
        return planner.Order().ToArray();
    }

    [Fact]
    public void SideBySideIconsAndLabelsFallIntoOneBatchPerTexture()
    {
        // A grid row: icon, label, icon, label... each cell apart from the next by a small gap.
        var boxes = new List<Box>();
        for (var i = 0; i < 40; i++)
        {
            var x = i * 40f;
            boxes.Add(new Box((uint)(i % 2 == 0 ? 7 : 9), x, 0, x + 38, 30));
        }
        var planner = new BatchPlanner();
        var order = Plan(planner, boxes);

        Assert.Equal(2, planner.BatchCount);
        Assert.Equal(Enumerable.Range(0, 20).Select(i => i * 2).Concat(Enumerable.Range(0, 20).Select(i => i * 2 + 1)), order);
    }

    [Fact]
    public void AStackOfAlternatingTexturesKeepsItsOrder()
    {
        var boxes = Enumerable.Range(0, 6).Select(i => new Box((uint)(i % 2), 10 + i, 10, 100 + i, 100)).ToList();
        var planner = new BatchPlanner();
        Assert.Equal([0, 1, 2, 3, 4, 5], Plan(planner, boxes));
        Assert.Equal(6, planner.BatchCount);
    }

    public static TheoryData<int> Seeds => [1, 2, 3, 4, 5];

    /// <summary>Random scenes of few textures, small and large boxes, some off screen, some unplaceable.</summary>
    [Theory]
    [MemberData(nameof(Seeds))]
    public void OverlappingDrawsAreSubmittedInTheOrderTheyWereRecorded(int seed)
    {
        var random = new Random(seed);
        var boxes = new List<Box>();
        for (var i = 0; i < 600; i++)
        {
            var w = random.Next(10) == 0 ? random.Next(200, 1800) : random.Next(1, 60);
            var h = random.Next(10) == 0 ? random.Next(200, 1000) : random.Next(1, 60);
            float x = random.Next(-100, 1650), y = random.Next(-100, 950);
            var box = new Box((uint)random.Next(4), x, y, x + w, y + h);
            if (random.Next(100) == 0) box = box with { XMax = float.NaN };
            boxes.Add(box);
        }
        var planner = new BatchPlanner();
        var order = Plan(planner, boxes);

        Assert.Equal(Enumerable.Range(0, boxes.Count), order.Order());
        var position = new int[order.Length];
        for (var p = 0; p < order.Length; p++) position[order[p]] = p;
        for (var i = 0; i < boxes.Count; i++)
            for (var j = i + 1; j < boxes.Count; j++)
            {
                var unplaceable = float.IsNaN(boxes[i].XMax) || float.IsNaN(boxes[j].XMax);
                if ((unplaceable || boxes[i].Overlaps(boxes[j])) && position[i] > position[j])
                    Assert.Fail($"draw {j} overtook draw {i} it overlaps");
            }
        Assert.True(planner.BatchCount < boxes.Count / 2, $"{planner.BatchCount} batches for {boxes.Count} draws");
    }

    /// <summary>
    /// The planner's grid and its shortcuts pick the batch the rule picks when checked against every earlier draw:
    /// join the newest batch of the texture unless a draw of a later batch overlaps. Crowded scenes, where a batch
    /// lives long and cells fill up, are where a check that stops early would let a draw pass one it overlaps.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 40)]
    [InlineData(2, 3, 12)]
    [InlineData(3, 5, 60)]
    [InlineData(4, 2, 4)]
    public void EveryDrawJoinsTheBatchTheRuleGivesIt(int seed, int textures, int size)
    {
        const float margin = 1f / 64;
        var random = new Random(seed);
        var planner = new BatchPlanner();
        planner.Clear(640, 360);
        var boxes = new List<(Box Box, int Batch)>();
        var latest = new Dictionary<uint, int>();
        var batches = 0;
        for (var i = 0; i < 3000; i++)
        {
            float x = random.Next(-20, 660), y = random.Next(-20, 380);
            var box = new Box((uint)random.Next(textures), x, y, x + random.Next(1, size), y + random.Next(1, size));
            var grown = box with { XMin = box.XMin - margin, YMin = box.YMin - margin, XMax = box.XMax + margin, YMax = box.YMax + margin };
            if (!latest.TryGetValue(box.Texture, out var expected) || boxes.Any(b => b.Batch > expected && b.Box.Overlaps(grown)))
                latest[box.Texture] = expected = batches++;
            boxes.Add((grown, expected));
            Assert.Equal(expected, planner.Add(box.Texture, box.XMin, box.YMin, box.XMax, box.YMax));
        }
        Assert.Equal(batches, planner.BatchCount);
    }

    [Fact]
    public void ANewRunOwesNothingToTheLastOne()
    {
        var planner = new BatchPlanner();
        Plan(planner, [new Box(1, 0, 0, 10, 10), new Box(2, 5, 5, 20, 20), new Box(1, 500, 500, 510, 510)]);
        planner.Clear(200, 100);
        planner.Add(2, 0, 0, 10, 10);
        planner.Add(1, 0, 0, 10, 10);
        planner.Add(2, 150, 50, 160, 60);
        Assert.Equal(3, planner.Count);
        Assert.Equal([0, 2, 1], planner.Order().ToArray());
    }
}
