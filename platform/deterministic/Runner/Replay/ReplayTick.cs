namespace Vallorin.Deterministic;

/// <summary>
/// The recorded inputs of one tick, one entry per player in player order; with a <see cref="Count"/> above 1, the
/// same inputs on that many consecutive ticks from <see cref="Tick"/> on (the entries carry the first tick).
/// </summary>
public sealed record ReplayTick
{
    public int Tick { get; init; }

    public IReadOnlyList<ReplayPlayerInput> Inputs { get; init; } = [];

    /// <summary>Consecutive ticks these inputs hold for; an idle player repeats the same input for minutes.</summary>
    public int Count { get; init; } = 1;

    /// <summary>Whether another tick's inputs are the same as these, tick numbers aside.</summary>
    public bool SameInputs(IReadOnlyList<ReplayPlayerInput> other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.Count != Inputs.Count)
        {
            return false;
        }
        for (var i = 0; i < other.Count; i++)
        {
            var a = Inputs[i];
            var b = other[i];
            if (a.PlayerIndex != b.PlayerIndex || a.Flags != b.Flags || a.Rpc is not null || b.Rpc is not null
                || !a.DataArray.AsSpan(0, a.DataLength).SequenceEqual(b.DataArray.AsSpan(0, b.DataLength)))
            {
                return false;
            }
        }
        return true;
    }
}
