namespace Vallorin.Deterministic;

/// <summary>Recorded tick inputs in tick order.</summary>
public sealed class InputHistory
{
    private readonly List<ReplayTick> _ticks;

    public InputHistory() => _ticks = [];

    public InputHistory(IEnumerable<ReplayTick> ticks) => _ticks = [.. ticks];

    public IReadOnlyList<ReplayTick> Ticks => _ticks;

    public int Count => _ticks.Count;

    public void Add(ReplayTick tick)
    {
        ArgumentNullException.ThrowIfNull(tick);
        _ticks.Add(tick);
    }
}
