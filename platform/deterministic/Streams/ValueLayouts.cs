namespace Vallorin.Deterministic;

/// <summary>
/// How values that a walk hands on whole are written: for each layout, runs (offset, length) of the value's bytes
/// in order, then up to seven bytes written as one bit each; or none, for a value its own serializer must write.
/// All runs and bools sit in two flat arrays, so that <see cref="BitStream.WriteValues"/> reads a layout without
/// following references.
/// </summary>
internal sealed class ValueLayouts
{
    /// <summary>One layout: its runs and bools in the flat arrays.</summary>
    internal struct Layout
    {
        public int FirstRun;
        public int RunCount;
        public int RunBytes;
        public int FirstBool;

        /// <summary>The bools after the runs; -1 for a value that <see cref="BitStream.WriteValues"/> does not write.</summary>
        public int BoolCount;

        public readonly bool IsOwnSerializer => BoolCount < 0;
    }

    private readonly List<Layout> _layouts = [];
    private readonly List<(int Offset, int Length)> _runs = [];
    private readonly List<int> _bools = [];
    private Layout[] _layoutArray = [];
    private (int Offset, int Length)[] _runArray = [];
    private int[] _boolArray = [];

    public int Count => _layouts.Count;

    internal Layout[] Layouts => _layoutArray;

    internal (int Offset, int Length)[] Runs => _runArray;

    internal int[] Bools => _boolArray;

    /// <summary>Adds a layout of <paramref name="runs"/> then <paramref name="bools"/> and answers its index.</summary>
    public int Add(ReadOnlySpan<(int Offset, int Length)> runs, ReadOnlySpan<int> bools)
    {
        if (bools.Length > 7)
        {
            throw new ArgumentOutOfRangeException(nameof(bools), bools.Length, "A layout ends with at most seven bools.");
        }
        var layout = new Layout { FirstRun = _runs.Count, RunCount = runs.Length, FirstBool = _bools.Count, BoolCount = bools.Length };
        foreach (var run in runs)
        {
            if (run.Offset < 0 || run.Length <= 0)
            {
                throw new ArgumentOutOfRangeException(nameof(runs), run, "A run has a non-negative offset and at least one byte.");
            }
            _runs.Add(run);
            layout.RunBytes = checked(layout.RunBytes + run.Length);
        }
        foreach (var b in bools)
        {
            _bools.Add(b);
        }
        return Publish(layout);
    }

    /// <summary>Adds a layout for values that their own serializer writes and answers its index.</summary>
    public int AddOwnSerializer() => Publish(new Layout { FirstRun = _runs.Count, FirstBool = _bools.Count, BoolCount = -1 });

    private int Publish(Layout layout)
    {
        _layouts.Add(layout);
        _layoutArray = [.. _layouts];
        _runArray = [.. _runs];
        _boolArray = [.. _bools];
        return _layouts.Count - 1;
    }
}

/// <summary>A value for <see cref="BitStream.WriteValues"/>: where it is, and the index of its layout.</summary>
internal readonly unsafe struct ValueRef(byte* data, int layout)
{
    public readonly byte* Data = data;
    public readonly int Layout = layout;
}
