/*
 * Checks the physics queries of a frame from three sides: that they follow copies, rollbacks and
 * pointer writes, that the list-filling overloads match the collection-returning ones, and that
 * they allocate nothing once warm. `Query` and `Describe` reduce a frame's answers to one string,
 * which makes frames easy to compare. The last two theories cover integer helpers, a square root
 * and a multiply-then-divide, against `Int128` arithmetic.
 */
using Vallorin.Deterministic;
using static Vallorin.Deterministic.Tests.Physics.Geometry;

namespace Vallorin.Deterministic.Tests.Physics;

/// <summary>
/// Queries read colliders where and what they are at the moment of the query, in every frame object alike
/// (copies, rollbacks, in-place writes), and the buffer overloads answer exactly what the collections do.
/// </summary>
public class QueryBufferTests
{
    private readonly FrameContext _context = new(new AssetServices(AssetCatalog.Empty));

    private PhysicsFrame NewFrame() => new(_context, new SystemList([new PhysicsSystem3D()]).All);

    /// <summary>
    /// Fractions are written as raw values, so two strings are equal only if the fractions match to
    /// the last bit.
    /// </summary>
    private static string Describe(IEnumerable<Hit3D> hits) =>
        string.Join(" ", hits.Select(h => h.IsStatic ? $"s{h.StaticColliderIndex}" : $"{h.Entity.Index}@{h.CastFraction.RawValue}"));

    /// <summary>
    /// Asks both queries on layer 1 only: a sphere of radius 3 at the origin, then a box sweeping
    /// from x -8 to 8. The box's leading face starts at -7.5, so a hit's fraction is the distance
    /// from there to the collider's near surface, divided by 16.
    /// </summary>
    private static string Query(PhysicsFrame frame)
    {
        var physics = frame.Physics3D;
        var overlap = physics.OverlapShape(V("0"), FixedQuaternion.Identity, Sphere("3"), LayerMask.Of(1));
        var sweep = physics.SweepAll(Box("0.5", "0.5", "0.5"), V("-8"), V("16"), LayerMask.Of(1));
        return Describe(overlap) + " | " + Describe(sweep);
    }

    [Fact]
    public void CopiedAndRolledBackFramesAnswerFromTheirOwnColliders()
    {
        var frame = NewFrame();
        var a = frame.Spawn(V("-1"), Sphere("0.5"), layer: 1);
        var b = frame.Spawn(V("2"), Sphere("0.5"), layer: 1);
        var saved = NewFrame();
        saved.Copy(frame);
        var savedAnswer = Query(saved);

        // The live frame changes shape: a collider leaves (its slot is compacted away), another entity gains one.
        Assert.Equal(savedAnswer, Query(frame));
        frame.Remove<PhysicsCollider3D>(a);
        frame.EndTick();
        var c = frame.Spawn(V("0.5"), Sphere("0.5"), layer: 1);
        // This overwrites b's collider with an equal one, which must leave its answers as they
        // were.
        frame.Set(b, PhysicsCollider3D.Create(Sphere("0.5"), 1));
        var changed = Query(frame);

        // The saved frame was copied before the changes, so copying it back must bring a's
        // collider back and take c away.
        frame.Copy(saved);
        var rolledBack = Query(frame);

        // The surface of a starts at -1.5, 6 units from the face, giving 6 / 16 = 0.375; that of b
        // starts at 1.5, giving 9 / 16 = 0.5625.
        Assert.Equal($"{a.Index}@0 {b.Index}@0 | {a.Index}@{F("0.375").RawValue} {b.Index}@{F("0.5625").RawValue}", savedAnswer);
        // The surface of c starts at 0, giving 7.5 / 16 = 0.46875. The overlap lists b first by
        // index, whereas the sweep lists c first by distance.
        Assert.Equal($"{b.Index}@0 {c.Index}@0 | {c.Index}@{F("0.46875").RawValue} {b.Index}@{F("0.5625").RawValue}", changed);
        Assert.Equal(savedAnswer, rolledBack);
    }

    [Fact]
    public unsafe void InPlaceWritesBetweenQueriesAreSeenAtOnce()
    {
        var frame = NewFrame();
        var near = frame.Spawn(V("1"), Sphere("0.5"), layer: 1);
        var far = frame.Spawn(V("50"), Sphere("0.5"), layer: 2);
        var first = Query(frame);

        // The two colliders swap roles through pointers alone: far comes into reach and onto layer
        // 1, and near leaves for layer 3. An answer kept from the first query would still name
        // near.
        frame.Move(far, V("-2"));
        frame.GetPointer<PhysicsCollider3D>(far)->Layer = 1;
        frame.GetPointer<PhysicsCollider3D>(near)->Layer = 3;
        var second = Query(frame);

        Assert.Equal($"{near.Index}@0 | {near.Index}@{F("0.5").RawValue}", first);
        Assert.Equal($"{far.Index}@0 | {far.Index}@{F("0.3125").RawValue}", second);
    }

    [Fact]
    public void BufferOverloadsAnswerWhatTheCollectionsDoAndReuseTheBuffer()
    {
        _context.SetStaticColliders3D([
            new StaticCollider3D { Shape = Box("1", "1", "1"), Position = V("3") },
            new StaticCollider3D { Shape = Box("1", "1", "1"), Position = V("-3") },
        ]);
        var frame = NewFrame();
        // As 7 and 40 share no factor, the spheres take each whole place from -20 to 19 once; i =
        // 1 lands on -13. Odd i go to layer 1, even i to layer 0.
        for (var i = 0; i < 40; i++)
        {
            // Indices and places disagree in order, so the sort is exercised past its insertion-only length.
            frame.Spawn(V(((i * 7 % 40) - 20).ToString(System.Globalization.CultureInfo.InvariantCulture)), Sphere("0.75"), layer: i % 2);
        }
        var physics = frame.Physics3D;
        // The two parts overlap widely, so many colliders meet both and the distinctness check
        // below has duplicates to catch.
        var compound = AreaShape.Create(new AreaShapeConfig
        {
            ShapeType = AreaShapeKind.Compound,
            CompoundShapes =
            [
                new AreaShapeConfig { SphereRadius = F("6") },
                new AreaShapeConfig { SphereRadius = F("6"), PositionOffset = V("4") },
            ],
        });
        // Starts with a leftover element, so an overload that appended instead of replacing the
        // contents would fail.
        var hits = new List<Hit3D> { default };
        var options = QueryOptions.HitAll | QueryOptions.ComputeDetailedInfo;

        var overlapCount = physics.OverlapShape(V("0"), FixedQuaternion.Identity, compound, hits, LayerMask.All, options);
        Assert.Equal(physics.OverlapShape(V("0"), FixedQuaternion.Identity, compound, LayerMask.All, options).AsSpan().ToArray(), hits);
        Assert.Equal(hits.Count, overlapCount);
        Assert.Equal(hits.Count, hits.Select(h => (h.StaticColliderIndex, h.Entity)).Distinct().Count());

        var sweepCount = physics.SweepAll(Box("0.5", "0.5", "0.5"), V("-25"), V("50"), hits, LayerMask.Of(1), options);
        var sweep = physics.SweepAll(Box("0.5", "0.5", "0.5"), V("-25"), V("50"), LayerMask.Of(1), options);
        Assert.Equal(sweep.AsSpan().ToArray(), hits);
        Assert.Equal(hits.Count, sweepCount);
        Assert.True(sweepCount > 1);
        // The nearest-only cast must agree with the first hit of the full sweep.
        Assert.Equal(sweep[0], physics.ShapeCast(V("-25"), FixedQuaternion.Identity, Box("0.5", "0.5", "0.5"), V("50"), LayerMask.Of(1), options));

        // Unordered, then taken out nearest first: the sweep's hits in its order, all but the contact points. Statics
        // and entities share fractions here (some touch at the start), so the ties are decided by index too.
        var wide = Box("0.5", "0.5", "3");
        var ordered = physics.SweepAll(wide, V("-20"), V("44"), LayerMask.All, options).AsSpan().ToArray();
        Assert.Equal(ordered.Length, physics.SweepAllUnordered(wide, V("-20"), V("44"), hits, LayerMask.All, options));
        // `Arrange` has to run before the first `TakeNearest`. Each take also removes the hit it
        // returns, which is what ends the loop.
        NearestHits.Arrange(hits);
        var taken = new List<Hit3D>();
        while (hits.Count > 0)
        {
            taken.Add(NearestHits.TakeNearest(hits));
        }
        Assert.Equal(ordered.Select(h => h with { Point = default }), taken);
        Assert.Contains(ordered, h => h.IsStatic);
        // The box starts out covering x from -20.5 to -19.5, and the spheres at -20 and -19 both
        // reach into that, so at least two hits tie at fraction zero.
        Assert.True(ordered.Count(h => h.CastFraction == Fixed.Zero) > 1);

        // A filter leaves out exactly the entities it refuses.
        physics.SweepAllUnordered(wide, V("-20"), V("44"), hits, new EvenIndices(), LayerMask.All, options);
        Assert.Equal(ordered.Where(h => h.IsStatic || h.Entity.Index % 2 == 0).Select(h => h with { Point = default }),
            hits.OrderBy(h => h, Comparer<Hit3D>.Create((a, b) => NearestHits.Compare(a, b))));
    }

    private readonly struct EvenIndices : IEntityFilter
    {
        public bool Accepts(EntityHandle entity) => entity.Index % 2 == 0;
    }

    [Fact]
    public void BufferOverloadsAllocateNothingOnceWarm()
    {
        var frame = NewFrame();
        for (var i = 0; i < 30; i++)
        {
            frame.Spawn(V((i - 15).ToString(System.Globalization.CultureInfo.InvariantCulture)), Sphere("0.8"), layer: 1);
        }
        var physics = frame.Physics3D;
        var hits = new List<Hit3D>();
        // Positions and shapes are built outside `Run`, so that parsing their text is not counted
        // as allocation by the queries.
        var (origin, left, right, across, back) = (V("0"), V("-20"), V("20"), V("40"), V("-40"));
        var (area, unit, box) = (Sphere("10"), Sphere("0.8"), Box("0.5", "0.5", "0.5"));
        // Returns the bytes this thread allocated during one pass over the queries.
        long Run()
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            physics.OverlapShape(origin, FixedQuaternion.Identity, area, hits, LayerMask.Of(1));
            physics.SweepAll(box, right, back, hits, LayerMask.Of(1));
            physics.SweepAllUnordered(box, right, back, hits, LayerMask.Of(1));
            physics.ShapeCast(left, FixedQuaternion.Identity, unit, across, LayerMask.Of(1));
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // The runtime itself may allocate on this thread now and then while it recompiles hot
        // methods, so warm up until one run is quiet; code that allocates on every call never is.
        var warm = 0;
        // Ends at the first pass that allocates nothing, or after 50 passes that all allocated.
        while (Run() != 0 && ++warm < 50)
        {
        }

        Assert.Equal(0, Run());
        Assert.Equal(0, Run());
    }

    [Theory]
    [InlineData("0")]
    [InlineData("1")]
    [InlineData("3")]
    [InlineData("4")]
    [InlineData("18446744065119617025")] // (2^32 - 1)^2
    [InlineData("18446744073709551615")] // 2^64 - 1
    [InlineData("18446744073709551616")] // 2^64
    [InlineData("18446744073709551617")]
    [InlineData("1329227995784915872903807060280344576")] // 2^120
    [InlineData("21267647932558653966460912964485513216")] // 2^124
    public void SquareRootIsTheFloorOnBothSidesOfSixtyFourBits(string text)
    {
        var value = Int128.Parse(text, System.Globalization.CultureInfo.InvariantCulture);
        // Testing the number below as well covers both sides of a perfect square: 4 gives 2 and 3
        // gives 1. For 0 and 1 the value itself is tested twice, so no negative is passed.
        foreach (var v in new[] { value, value - 1 > 0 ? value - 1 : value })
        {
            var root = (Int128)IntegerSqrt.Floor(v);
            Assert.True(root * root <= v && (root + 1) * (root + 1) > v, $"{v}: {root}");
        }
    }

    /// <summary>
    /// The quotient is cut towards zero: -5 * 3 / 2 is -7, not -8. In the last row the product is
    /// 2^80, too wide for 64 bits, though the quotient 2^50 fits.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, int.MaxValue, 3)]
    [InlineData(-int.MaxValue, int.MaxValue, 7)]
    [InlineData(int.MinValue, 65536, 3)]
    [InlineData(-5, 3, 2)]
    [InlineData(1L << 40, 1L << 40, 1L << 30)]
    public void MulDivTruncatesLikeTheWideQuotient(long a, long b, long c) =>
        Assert.Equal((long)((Int128)a * b / c), RawMath.MulDiv(a, b, c));
}
