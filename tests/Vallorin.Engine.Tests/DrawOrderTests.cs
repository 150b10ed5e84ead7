namespace Vallorin.Engine.Tests;

/// <summary>The world pass's sort from last frame's order gives what a plain sort gives, frame after frame.</summary>
public class DrawOrderTests
{
    private sealed class Item(int id)
    {
        public int Id { get; } = id;
        public int Layer, Order;
        public float Z;
        public override string ToString() => $"#{Id}";
    }

    // Depths that sort oddly: NaN (below everything, equal to itself), both zeros (equal), infinities.
    private static readonly float[] OddDepths = [float.NaN, 0f, -0f, float.PositiveInfinity, float.NegativeInfinity];

    /// <summary>Frames of a listing that changes the way a scene does: items come and go, move in depth, change layer or order.</summary>
    [Theory]
    [InlineData(1, 0.02, 0.02, 0.05, "small steps, as a battle")]
    [InlineData(2, 0.3, 0.3, 0.5, "large changes")]
    [InlineData(3, 0.0, 0.6, 0.0, "most removed at once, past the look-ahead")]
    [InlineData(4, 0.9, 0.5, 0.0, "most new")]
    [InlineData(5, 0.05, 0.05, 1.0, "every depth changes")]
    public void MatchesAPlainSortOverManyFrames(int seed, double insert, double remove, double move, string what)
    {
        _ = what;
        var random = new Random(seed);
        var listing = new List<Item>();
        var next = 0;
        Item New() => new(next++) { Layer = random.Next(3), Order = random.Next(-2, 3), Z = Depth() };
        float Depth() => random.Next(20) == 0 ? OddDepths[random.Next(OddDepths.Length)] : random.Next(40) / 4f;
        for (var i = 0; i < 300; i++) listing.Add(New());
        var order = new DrawOrder<Item>();

        for (var frame = 0; frame < 60; frame++)
        {
            if (frame % 20 == 19) listing.Reverse();
            listing.RemoveAll(_ => random.NextDouble() < remove);
            // Bounded, so the listing stays about the size it starts at.
            var inserts = Math.Min((int)(300 * insert) + random.Next(3), 600 - listing.Count);
            for (var i = 0; i < inserts; i++) listing.Insert(random.Next(listing.Count + 1), New());
            foreach (var item in listing)
            {
                if (random.NextDouble() < move) item.Z += random.Next(-3, 4) / 8f;
                if (random.NextDouble() < move / 10) item.Z = Depth();
                if (random.NextDouble() < move / 20) (item.Layer, item.Order) = (random.Next(3), random.Next(-2, 3));
            }

            var n = listing.Count;
            var keys = new DrawKey[n + 5];
            var items = new Item[n + 5];
            for (var i = 0; i < n; i++) (keys[i], items[i]) = (new DrawKey(listing[i].Layer, listing[i].Order, listing[i].Z, i), listing[i]);
            var plainKeys = keys[..n];
            var plainItems = items[..n];
            Array.Sort(plainKeys, plainItems);

            order.Sort(keys, items, n);
            Assert.Equal(plainKeys, keys[..n]);
            Assert.Equal(plainItems, items[..n]);
        }
    }

    /// <summary>The layer place a renderer keeps for its layer name is the lookup's, through every change of the name.</summary>
    [Fact]
    public void KeptLayerPlaceFollowsTheName()
    {
        using var host = new Headless.HeadlessHost(800, 600);
        var renderer = new GameObject("Sprite").AddComponent<SpriteRenderer>();
        string?[] names = ["Default", "UI", "Background", new string("UI".ToCharArray()), "Nowhere", null, "Foreground", "Default"];
        foreach (var name in names)
        {
            renderer.sortingLayerName = name!;
            Assert.Equal(SortingLayer.GetLayerValueFromName(name!), renderer.SortingLayerValue);
            Assert.Equal(SortingLayer.GetLayerValueFromName(name!), renderer.SortingLayerValue);
        }
    }

    [Fact]
    public void AnEmptyFrameBetweenFullOnesChangesNothing()
    {
        var items = Enumerable.Range(0, 50).Select(i => new Item(i) { Z = i % 7 }).ToArray();
        var order = new DrawOrder<Item>();
        for (var frame = 0; frame < 3; frame++)
        {
            var n = frame == 1 ? 0 : items.Length;
            var keys = items.Take(n).Select((item, i) => new DrawKey(0, 0, item.Z, i)).ToArray();
            var sorted = items.Take(n).ToArray();
            var expected = sorted.OrderByDescending(i => i.Z).ThenBy(i => i.Id).ToArray();
            order.Sort(keys, sorted, n);
            Assert.Equal(expected, sorted);
        }
    }
}
