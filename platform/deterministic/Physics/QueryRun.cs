namespace Vallorin.Deterministic;

/// <summary>
/// One overlap, cast or sweep in progress: candidates are offered (static colliders, then entity colliders),
/// tested against the query shape, and the hits come out in the fixed order: static colliders by index,
/// then entities by index; casts and sweeps first by fraction.
/// </summary>
internal sealed class QueryRun : IStaticVisitor
{
    private const long EntityKeyBase = 1L << 32;

    private static readonly Comparison<Candidate> ByKey = CompareByKey;
    private static readonly Comparison<Candidate> ByFraction = CompareByFraction;

    // Kept across queries so that a query in steady state allocates nothing here.
    private readonly List<Candidate> _found = [];
    private readonly HashSet<long> _reported = [];
    private Candidate[] _sortScratch = [];
    private int _partsRun;
    private bool _inOrder = true;
    private ShapeCore _query;
    private RawVector3 _displacement;
    private bool _isCast;
    private int _mask;
    private QueryOptions _options;
    private int _part;
    private bool _withoutPoints;

    private RawBox _bounds;

    /// <summary>What the part being run can reach: its place, or the whole of its sweep.</summary>
    public RawBox Bounds => _bounds;

    public long MinX => _bounds.Min.X;

    public long MaxX => _bounds.Max.X;

    public void Reset(bool withoutPoints = false)
    {
        _found.Clear();
        _partsRun = 0;
        _inOrder = true;
        _withoutPoints = withoutPoints;
    }

    /// <summary>Starts testing one part of the query shape; hits of earlier parts are kept.</summary>
    public void Begin(in ShapeCore query, RawVector3 displacement, bool isCast, int mask, QueryOptions options, int part)
    {
        _part = part;
        _partsRun++;
        _query = query;
        _displacement = displacement;
        _isCast = isCast;
        _mask = mask;
        _options = options;
        _bounds = RawBox.Around(query, isCast ? query.Translated(displacement) : query);
    }

    public bool WantsStatics => (_options & QueryOptions.HitStatics) != 0;

    public bool Accepts(int layer, bool isTrigger) =>
        LayerMask.Contains(_mask, layer) && (!isTrigger || (_options & QueryOptions.HitTriggers) != 0);

    /// <summary>Whether a collider within <paramref name="reach"/> of <paramref name="position"/> can meet the query.</summary>
    public bool MayTouch(RawVector3 position, long reach) => _bounds.Touches(position, reach);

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
        RawVector3 point;
        if (_isCast)
        {
            if (!Narrowphase.Cast(_query, _displacement, target, out fraction))
            {
                return;
            }
            at = _query.Translated(_displacement.Scale(fraction));
            point = _withoutPoints ? default : ClosestPoint(at, target);
        }
        else
        {
            // The overlap test's core distance is the one the contact point needs, so it is measured once.
            if (!Narrowphase.BoundsTouch(_query, target))
            {
                return;
            }
            var distance = Narrowphase.CoreDistanceSquared(_query, target, out var onQuery, out var onTarget);
            var reach = (Int128)(_query.Radius + target.Radius);
            if (distance - reach * reach > 0)
            {
                return;
            }
            point = SurfacePoint(distance, onQuery, onTarget, target);
        }
        var hit = new Hit3D
        {
            Entity = entity,
            StaticColliderIndex = staticIndex,
            IsTrigger = isTrigger,
            CastFraction = Fixed.FromRaw(fraction),
            Point = ToFixed(point),
        };
        if ((_options & QueryOptions.ComputeDetailedInfo) != 0)
        {
            Narrowphase.Contact(at, target, out var normal, out var depth);
            hit.Normal = ToFixed(normal);
            hit.PenetrationDepth = Fixed.FromRaw(depth);
        }
        var candidate = new Candidate(hit, fraction, staticIndex >= 0 ? staticIndex : EntityKeyBase + entity.Index, _part);
        if (_found.Count > 0 && (_isCast ? CompareByFraction(_found[^1], candidate) : CompareByKey(_found[^1], candidate)) > 0)
        {
            _inOrder = false;
        }
        _found.Add(candidate);
    }

    /// <summary>
    /// Replaces the contents of <paramref name="hits"/> with this query's hits in the fixed order, or as found when
    /// <paramref name="unordered"/> (a single shape's hits, each collider once).
    /// </summary>
    public void Finish(bool nearestOnly, List<Hit3D> hits, bool unordered = false)
    {
        hits.Clear();
        if (_found.Count == 0)
        {
            return;
        }
        if (unordered)
        {
            foreach (var candidate in _found)
            {
                hits.Add(candidate.Hit);
            }
            _found.Clear();
            return;
        }
        var compare = _isCast ? ByFraction : ByKey;
        if (nearestOnly)
        {
            // The order is total (a collider and part come once), so the least candidate is the sorted list's first.
            var nearest = _found[0];
            for (var i = 1; i < _found.Count; i++)
            {
                if (compare(_found[i], nearest) < 0)
                {
                    nearest = _found[i];
                }
            }
            hits.Add(nearest.Hit);
            _found.Clear();
            return;
        }
        // Entities come in ascending index, so an overlap's candidates are often in order already.
        if (!_inOrder)
        {
            StableSort.Sort(_found, compare, ref _sortScratch);
        }
        if (_partsRun <= 1)
        {
            foreach (var candidate in _found)
            {
                hits.Add(candidate.Hit);
            }
        }
        else
        {
            // A collider met by several parts of a compound is reported once, at its first place in the order.
            _reported.Clear();
            foreach (var candidate in _found)
            {
                if (_reported.Add(candidate.Key))
                {
                    hits.Add(candidate.Hit);
                }
            }
        }
        _found.Clear();
    }

    private static RawVector3 ClosestPoint(in ShapeCore query, in ShapeCore target)
    {
        var distance = Narrowphase.CoreDistanceSquared(query, target, out var onQuery, out var onTarget);
        return SurfacePoint(distance, onQuery, onTarget, target);
    }

    private static RawVector3 SurfacePoint(Int128 distance, RawVector3 onQuery, RawVector3 onTarget, in ShapeCore target)
    {
        if (distance == 0)
        {
            return target.Center;
        }
        // Step from the target's core toward the query by the target's radius, to land on its surface.
        var length = IntegerSqrt.Floor(distance);
        var delta = onQuery - onTarget;
        var reach = RawMath.Min(target.Radius, length);
        return new RawVector3(
            onTarget.X + RawMath.MulDiv(delta.X, reach, length),
            onTarget.Y + RawMath.MulDiv(delta.Y, reach, length),
            onTarget.Z + RawMath.MulDiv(delta.Z, reach, length));
    }

    private static FixedVector3 ToFixed(RawVector3 v) => new(Fixed.FromRaw(v.X), Fixed.FromRaw(v.Y), Fixed.FromRaw(v.Z));

    private static int CompareByKey(Candidate a, Candidate b) =>
        a.Key != b.Key ? a.Key.CompareTo(b.Key) : a.Part.CompareTo(b.Part);

    private static int CompareByFraction(Candidate a, Candidate b) =>
        a.Fraction != b.Fraction ? a.Fraction.CompareTo(b.Fraction) : CompareByKey(a, b);

    /// <summary>The order of a single shape's cast hits: by fraction, then static colliders by index, then entities by index.</summary>
    public static int CompareCastHits(in Hit3D a, in Hit3D b) =>
        a.CastFraction != b.CastFraction ? a.CastFraction.RawValue.CompareTo(b.CastFraction.RawValue) : KeyOf(a).CompareTo(KeyOf(b));

    private static long KeyOf(in Hit3D hit) => hit.StaticColliderIndex >= 0 ? hit.StaticColliderIndex : EntityKeyBase + hit.Entity.Index;

    private readonly record struct Candidate(Hit3D Hit, long Fraction, long Key, int Part);
}
