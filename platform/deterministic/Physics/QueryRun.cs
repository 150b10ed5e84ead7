namespace Quantum.Core;

/// <summary>
/// One overlap, cast or sweep in progress: candidates are offered (static colliders, then entity colliders),
/// tested against the query shape, and the hits come out in the fixed order: static colliders by index,
/// then entities by index; casts and sweeps first by fraction.
/// </summary>
internal sealed class QueryRun : IStaticVisitor
{
    private const long EntityKeyBase = 1L << 32;

    private readonly List<Candidate> _found = [];
    private ShapeCore _query;
    private RawVector3 _displacement;
    private bool _isCast;
    private int _mask;
    private QueryOptions _options;
    private int _part;

    public long MinX { get; private set; }

    public long MaxX { get; private set; }

    private long MinY { get; set; }

    private long MaxY { get; set; }

    private long MinZ { get; set; }

    private long MaxZ { get; set; }

    public void Reset() => _found.Clear();

    /// <summary>Starts testing one part of the query shape; hits of earlier parts are kept.</summary>
    public void Begin(in ShapeCore query, RawVector3 displacement, bool isCast, int mask, QueryOptions options, int part)
    {
        _part = part;
        _query = query;
        _displacement = displacement;
        _isCast = isCast;
        _mask = mask;
        _options = options;
        var end = isCast ? query.Translated(displacement) : query;
        MinX = RawMath.Min(query.MinX, end.MinX);
        MaxX = RawMath.Max(query.MaxX, end.MaxX);
        MinY = RawMath.Min(query.MinY, end.MinY);
        MaxY = RawMath.Max(query.MaxY, end.MaxY);
        MinZ = RawMath.Min(query.MinZ, end.MinZ);
        MaxZ = RawMath.Max(query.MaxZ, end.MaxZ);
    }

    public bool WantsStatics => (_options & QueryOptions.HitStatics) != 0;

    public bool WantsEntities => (_options & QueryOptions.HitEntities) != 0;

    public bool Accepts(int layer, bool isTrigger) =>
        LayerMask.Contains(_mask, layer) && (!isTrigger || (_options & QueryOptions.HitTriggers) != 0);

    /// <summary>Whether a collider within <paramref name="reach"/> of <paramref name="position"/> can meet the query.</summary>
    public bool MayTouch(RawVector3 position, long reach) =>
        position.X - reach <= MaxX && position.X + reach >= MinX
        && position.Y - reach <= MaxY && position.Y + reach >= MinY
        && position.Z - reach <= MaxZ && position.Z + reach >= MinZ;

    void IStaticVisitor.Visit(int index, in ShapeCore core, int layer, bool isTrigger)
    {
        if (Accepts(layer, isTrigger))
        {
            Test(core, EntityHandle.None, index, isTrigger);
        }
    }

    public void Test(in ShapeCore target, EntityHandle entity, int staticIndex, bool isTrigger)
    {
        long fraction = 0;
        var at = _query;
        if (_isCast)
        {
            if (!Narrowphase.Cast(_query, _displacement, target, out fraction))
            {
                return;
            }
            at = _query.Translated(_displacement.Scale(fraction));
        }
        else if (!Narrowphase.Overlaps(_query, target))
        {
            return;
        }
        var hit = new Hit3D
        {
            Entity = entity,
            StaticColliderIndex = staticIndex,
            IsTrigger = isTrigger,
            CastFraction = Fixed.FromRaw(fraction),
            Point = ToFixed(ClosestPoint(at, target)),
        };
        if ((_options & QueryOptions.ComputeDetailedInfo) != 0)
        {
            Narrowphase.Contact(at, target, out var normal, out var depth);
            hit.Normal = ToFixed(normal);
            hit.PenetrationDepth = Fixed.FromRaw(depth);
        }
        _found.Add(new Candidate(hit, fraction, staticIndex >= 0 ? staticIndex : EntityKeyBase + entity.Index, _part));
    }

    public HitCollection3D Finish(bool nearestOnly)
    {
        if (_found.Count == 0)
        {
            return HitCollection3D.Empty;
        }
        StableSort.Sort(_found, _isCast ? CompareByFraction : CompareByKey);
        if (nearestOnly)
        {
            var nearest = _found[0].Hit;
            _found.Clear();
            return new HitCollection3D([nearest]);
        }
        // A collider met by several parts of a compound is reported once, at its first place in the order.
        var hits = new List<Hit3D>(_found.Count);
        var reported = new HashSet<long>();
        foreach (var candidate in _found)
        {
            if (reported.Add(candidate.Key))
            {
                hits.Add(candidate.Hit);
            }
        }
        _found.Clear();
        return new HitCollection3D([.. hits]);
    }

    private static RawVector3 ClosestPoint(in ShapeCore query, in ShapeCore target)
    {
        var distance = Narrowphase.CoreDistanceSquared(query, target, out var onQuery, out var onTarget);
        if (distance == 0)
        {
            return target.Center;
        }
        // Step from the target's core toward the query by the target's radius, to land on its surface.
        var length = IntegerSqrt.Floor(distance);
        var delta = onQuery - onTarget;
        var reach = RawMath.Min(target.Radius, length);
        return new RawVector3(
            onTarget.X + (long)((Int128)delta.X * reach / length),
            onTarget.Y + (long)((Int128)delta.Y * reach / length),
            onTarget.Z + (long)((Int128)delta.Z * reach / length));
    }

    private static FixedVector3 ToFixed(RawVector3 v) => new(Fixed.FromRaw(v.X), Fixed.FromRaw(v.Y), Fixed.FromRaw(v.Z));

    private static int CompareByKey(Candidate a, Candidate b) =>
        a.Key != b.Key ? a.Key.CompareTo(b.Key) : a.Part.CompareTo(b.Part);

    private static int CompareByFraction(Candidate a, Candidate b) =>
        a.Fraction != b.Fraction ? a.Fraction.CompareTo(b.Fraction) : CompareByKey(a, b);

    private readonly record struct Candidate(Hit3D Hit, long Fraction, long Key, int Part);
}
