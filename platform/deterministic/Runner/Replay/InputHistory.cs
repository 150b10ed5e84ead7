namespace Vallorin.Deterministic;

/// <summary>
/// Recorded tick inputs in tick order, kept as runs: a tick whose inputs equal the tick before it (no extra bytes
/// on either) lengthens that tick's run instead of adding an entry. <see cref="Ticks"/> shows every tick.
/// </summary>
public sealed class InputHistory
{
    private readonly List<ReplayTick> _runs = [];

    // The number of ticks before each run, for finding a tick's run.
    private readonly List<int> _offsets = [];

    public InputHistory()
    {
        Ticks = new TickView(this);
    }

    /// <summary>The history of <paramref name="ticks"/>, each a tick or a run; equal neighbours are merged.</summary>
    public InputHistory(IEnumerable<ReplayTick> ticks)
        : this()
    {
        ArgumentNullException.ThrowIfNull(ticks);
        foreach (var tick in ticks)
        {
            Add(tick);
        }
    }

    /// <summary>Every tick, one entry each (a run's ticks are made on access, their inputs carrying their own tick).</summary>
    public IReadOnlyList<ReplayTick> Ticks { get; }

    /// <summary>The runs as stored and written.</summary>
    public IReadOnlyList<ReplayTick> Runs => _runs;

    /// <summary>Recorded ticks.</summary>
    public int Count { get; private set; }

    /// <summary>Appends a tick or a run; it lengthens the last run when it carries the same inputs and follows it.</summary>
    public void Add(ReplayTick tick)
    {
        ArgumentNullException.ThrowIfNull(tick);
        ArgumentNullException.ThrowIfNull(tick.Inputs);
        if (tick.Count < 1)
        {
            throw new ArgumentException($"A run of {tick.Count} ticks holds no tick.", nameof(tick));
        }
        if (int.MaxValue - Count < tick.Count)
        {
            throw new ArgumentException("The history would hold more ticks than a match can have.", nameof(tick));
        }
        if (_runs.Count > 0 && _runs[^1] is var last && last.Tick + last.Count == tick.Tick && last.SameInputs(tick.Inputs))
        {
            _runs[^1] = last with { Count = last.Count + tick.Count };
        }
        else
        {
            _offsets.Add(Count);
            _runs.Add(tick);
        }
        Count += tick.Count;
    }

    /// <summary>The inputs of the tick at <paramref name="index"/> (0 is the first recorded tick), without making a tick entry.</summary>
    public IReadOnlyList<ReplayPlayerInput> InputsAt(int index) => _runs[RunOf(index)].Inputs;

    private int RunOf(int index)
    {
        if ((uint)index >= (uint)Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The history holds {Count} ticks.");
        }
        var at = _offsets.BinarySearch(index);
        return at >= 0 ? at : ~at - 1;
    }

    private sealed class TickView(InputHistory history) : IReadOnlyList<ReplayTick>
    {
        public int Count => history.Count;

        public ReplayTick this[int index]
        {
            get
            {
                var run = history.RunOf(index);
                var first = history._runs[run];
                if (first.Count == 1)
                {
                    return first;
                }
                var tick = first.Tick + index - history._offsets[run];
                return new ReplayTick { Tick = tick, Inputs = [.. first.Inputs.Select(i => i with { Tick = tick })] };
            }
        }

        public IEnumerator<ReplayTick> GetEnumerator()
        {
            for (var i = 0; i < Count; i++)
            {
                yield return this[i];
            }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
