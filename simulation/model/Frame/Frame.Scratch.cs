using Vallorin.Deterministic;

namespace Vallorin.Simulation;

public sealed partial class Frame
{
    // Hit lists of physics queries that are walked while hits change the match (and may query again), kept so that
    // a query in steady state allocates nothing. Not state: empty whenever no such walk is running.
    private readonly Stack<List<Hit3D>> _hitLists = new();

    /// <summary>An empty hit list for one walk; hand it back with <see cref="ReturnHitList"/>.</summary>
    public List<Hit3D> RentHitList() => _hitLists.TryPop(out var hits) ? hits : [];

    public void ReturnHitList(List<Hit3D> hits)
    {
        hits.Clear();
        _hitLists.Push(hits);
    }
}
