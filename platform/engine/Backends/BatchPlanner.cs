namespace Vallorin.Engine.Backends;

/// <summary>
/// Orders a run of draws so that draws from one texture follow each other, without changing a single pixel: a draw
/// joins the latest batch of its texture unless a later batch overlaps it, else it opens a new batch. Overlap is
/// judged on bounding boxes through a grid of screen cells, so a check touches only the draws near the new one.
/// A backend records a run (between clip changes, say), submits it in <see cref="Order"/> and calls <see cref="Clear"/>.
/// </summary>
public sealed class BatchPlanner
{
    /// <summary>Boxes closer than this count as overlapping: the rasteriser snaps vertices, and rounding must not swap pixels.</summary>
    private const float Margin = 1f / 64;
    private const int CellPixels = 64;

    private struct Box
    {
        public float XMin, YMin, XMax, YMax;
        public int Batch;
        /// <summary>The previous box in the same cell, or -1.</summary>
        public int Next;
    }

    private Box[] _boxes = new Box[256];
    private int _boxCount;
    private int[] _cellHead = [];
    // The highest batch in each cell, so a draw joining the newest batch skips the scan of its cells.
    private int[] _cellTop = [];
    private int _columns, _rows;
    private float _width, _height;
    private int[] _batchOf = new int[256];
    // The first box recorded after each batch opened. A box recorded before it belongs to an older batch, so it cannot
    // block that batch: a cell's list runs newest first, and the check stops there instead of walking a crowded cell whole.
    private int[] _batchFirstBox = new int[64];
    private int _count;
    private readonly Dictionary<uint, int> _latest = [];
    private int _batchCount;
    private int[] _order = new int[256];
    private int[] _starts = new int[16];

    /// <summary>Draws recorded since the last clear.</summary>
    public int Count => _count;

    /// <summary>Batches the recorded draws fall into; a backend issues at least one draw call per batch.</summary>
    public int BatchCount => _batchCount;

    /// <summary>Forgets the recorded draws and sets the screen size the cell grid covers (boxes outside it still work).</summary>
    public void Clear(int screenWidth, int screenHeight)
    {
        var columns = Math.Max(1, (screenWidth + CellPixels - 1) / CellPixels);
        var rows = Math.Max(1, (screenHeight + CellPixels - 1) / CellPixels);
        if (columns * rows != _cellHead.Length)
        {
            _cellHead = new int[columns * rows];
            _cellTop = new int[columns * rows];
        }
        _columns = columns;
        _rows = rows;
        _width = screenWidth;
        _height = screenHeight;
        Array.Fill(_cellHead, -1);
        Array.Fill(_cellTop, -1);
        _boxCount = 0;
        _count = 0;
        _batchCount = 0;
        _latest.Clear();
    }

    /// <summary>Records a draw from <paramref name="texture"/> covering at most the box given; answers its batch.</summary>
    public int Add(uint texture, float xMin, float yMin, float xMax, float yMax)
    {
        if (!(float.IsFinite(xMin) && float.IsFinite(yMin) && float.IsFinite(xMax) && float.IsFinite(yMax)))
        {
            // A box that cannot be placed is taken to cover everything.
            (xMin, yMin, xMax, yMax) = (float.MinValue, float.MinValue, float.MaxValue, float.MaxValue);
        }
        xMin -= Margin;
        yMin -= Margin;
        xMax += Margin;
        yMax += Margin;
        int c0 = Column(xMin), c1 = Column(xMax), r0 = Row(yMin), r1 = Row(yMax);

        if (!_latest.TryGetValue(texture, out var batch) || Blocked(batch, xMin, yMin, xMax, yMax, c0, c1, r0, r1))
        {
            batch = _batchCount++;
            _latest[texture] = batch;
            if (batch == _batchFirstBox.Length) Array.Resize(ref _batchFirstBox, batch * 2);
            _batchFirstBox[batch] = _boxCount;
        }

        for (var r = r0; r <= r1; r++)
            for (var c = c0; c <= c1; c++)
            {
                var cell = r * _columns + c;
                if (_boxCount == _boxes.Length) Array.Resize(ref _boxes, _boxes.Length * 2);
                _boxes[_boxCount] = new Box { XMin = xMin, YMin = yMin, XMax = xMax, YMax = yMax, Batch = batch, Next = _cellHead[cell] };
                _cellHead[cell] = _boxCount++;
                if (batch > _cellTop[cell]) _cellTop[cell] = batch;
            }

        if (_count == _batchOf.Length) Array.Resize(ref _batchOf, _count * 2);
        _batchOf[_count++] = batch;
        return batch;
    }

    /// <summary>Whether a draw recorded in a batch after <paramref name="batch"/> overlaps the box.</summary>
    private bool Blocked(int batch, float xMin, float yMin, float xMax, float yMax, int c0, int c1, int r0, int r1)
    {
        var oldest = _batchFirstBox[batch];
        for (var r = r0; r <= r1; r++)
            for (var c = c0; c <= c1; c++)
            {
                var cell = r * _columns + c;
                if (_cellTop[cell] <= batch) continue;
                for (var i = _cellHead[cell]; i >= oldest; i = _boxes[i].Next)
                {
                    ref readonly var b = ref _boxes[i];
                    if (b.Batch > batch && b.XMin < xMax && xMin < b.XMax && b.YMin < yMax && yMin < b.YMax) return true;
                }
            }
        return false;
    }

    private int Column(float x) => x <= 0 ? 0 : x >= _width ? _columns - 1 : Math.Min((int)(x / CellPixels), _columns - 1);

    private int Row(float y) => y <= 0 ? 0 : y >= _height ? _rows - 1 : Math.Min((int)(y / CellPixels), _rows - 1);

    /// <summary>The recorded draws (by the index they were added at) in submission order: batch by batch, each in recorded order.</summary>
    public ReadOnlySpan<int> Order()
    {
        if (_starts.Length < _batchCount + 1) _starts = new int[Math.Max(_batchCount + 1, _starts.Length * 2)];
        if (_order.Length < _count) _order = new int[Math.Max(_count, _order.Length * 2)];
        Array.Clear(_starts, 0, _batchCount + 1);
        for (var i = 0; i < _count; i++) _starts[_batchOf[i] + 1]++;
        for (var b = 0; b < _batchCount; b++) _starts[b + 1] += _starts[b];
        for (var i = 0; i < _count; i++) _order[_starts[_batchOf[i]]++] = i;
        return _order.AsSpan(0, _count);
    }
}
