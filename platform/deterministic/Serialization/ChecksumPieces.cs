using System.Runtime.ExceptionServices;

namespace Vallorin.Deterministic;

/// <summary>
/// Writes a large frame's checksum in pieces side by side: the head (globals, framework slots, entity slots) on the
/// calling thread, then ranges of the entity walk and the heap, each into a stream of its own started at zero, by
/// whichever of the calling thread and a few thread-pool workers claims it first. The pieces' registers are joined in
/// stream order with <see cref="Crc64.Combine"/>, which works at any bit length, so the value is the one walk's.
/// </summary>
/// <remarks>
/// The calling thread claims pieces too and only waits for pieces a worker is still writing, so a worker that starts
/// late costs nothing; one that finds nothing left simply returns. Nothing is allocated per checksum: the pieces, their
/// streams and batches are kept, and the one work item is queued again (at most <see cref="_workers"/> times at once).
/// </remarks>
internal sealed class ChecksumPieces : IThreadPoolWorkItem
{
    // Below this many live entities the checksum is one walk: pieces would cost more than they save.
    internal const int DefaultMinimumEntities = 256;

    // Entity slots a piece covers at the least; more pieces than participants even out their differences.
    private const int MinimumPieceSlots = 32;
    private const int PiecesPerParticipant = 4;

    // A claim counter no round reaches: a worker that claims after a round ended gets nothing.
    private const int Closed = int.MaxValue / 2;

    private readonly int _workers;
    private readonly int _minimumEntities;
    private Piece[] _pieces = [];
    private int _count;
    private int _next = Closed;
    private int _done;
    private int _queued;
    private FrameBase? _frame;
    private int _headBits;

    /// <param name="workers">Thread-pool workers asked to help; none writes every checksum on the calling thread.</param>
    /// <param name="minimumEntities">Live entities from which a frame is written in pieces.</param>
    internal ChecksumPieces(int workers, int minimumEntities = DefaultMinimumEntities)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(workers);
        ArgumentOutOfRangeException.ThrowIfNegative(minimumEntities);
        _workers = workers;
        _minimumEntities = minimumEntities;
    }

    /// <summary>Workers for this machine: up to three, leaving a core to the rest of the process.</summary>
    public static int DefaultWorkers => int.Clamp(Environment.ProcessorCount - 1, 0, 3);

    /// <summary>The frame's checksum, with <paramref name="head"/> for the head and for the whole of a small frame.</summary>
    internal ulong Calculate(FrameBase frame, FrameSerializer head)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (frame.LiveEntities < _minimumEntities || _workers == 0)
        {
            return frame.CalculateChecksumInternal(head);
        }
        var (crc, bits) = frame.WriteChecksumHead(head);
        _headBits = bits;
        var count = Prepare(frame);
        _frame = frame;
        _done = 0;
        _count = count;
        // Publishes the round: a worker's claim after this sees the fields above.
        Interlocked.Exchange(ref _next, 0);
        for (var wanted = int.Min(_workers, count - 1) - Volatile.Read(ref _queued); wanted > 0; wanted--)
        {
            Interlocked.Increment(ref _queued);
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }
        WritePieces();
        var wait = default(SpinWait);
        while (Volatile.Read(ref _done) < count)
        {
            wait.SpinOnce(sleep1Threshold: -1);
        }
        Interlocked.Exchange(ref _next, Closed);
        _frame = null;
        long totalBits = bits;
        for (var i = 0; i < count; i++)
        {
            var piece = _pieces[i];
            piece.Error?.Throw();
            crc = Crc64.Combine(crc, piece.Crc, piece.Bits);
            totalBits += piece.Bits;
        }
        // The stream's last byte is padded with zero bits.
        return Crc64.ShiftZeroBits(crc, (8 - (int)(totalBits & 7)) & 7);
    }

    /// <summary>The bit lengths of the last checksum written in pieces: its head, then each piece in stream order.</summary>
    internal IEnumerable<int> LastBitLengths() => [_headBits, .. _pieces.Take(_count).Select(piece => piece.Bits)];

    void IThreadPoolWorkItem.Execute()
    {
        Interlocked.Decrement(ref _queued);
        WritePieces();
    }

    /// <summary>Splits the walk: entity ranges of equal slot counts in order, then the heap. Answers the count.</summary>
    private int Prepare(FrameBase frame)
    {
        var slots = frame.EntitySlots - 1;
        var ranges = int.Clamp(slots / MinimumPieceSlots, 1, (_workers + 1) * PiecesPerParticipant);
        var count = ranges + 1;
        if (_pieces.Length < count)
        {
            var pieces = new Piece[count];
            _pieces.CopyTo(pieces, 0);
            for (var i = _pieces.Length; i < count; i++)
            {
                pieces[i] = new Piece();
            }
            _pieces = pieces;
        }
        var capacity = frame.WalkBatchCapacity;
        for (var i = 0; i < ranges; i++)
        {
            var piece = _pieces[i];
            piece.First = 1 + (int)((long)slots * i / ranges);
            piece.End = 1 + (int)((long)slots * (i + 1) / ranges);
            piece.Error = null;
            if (piece.Batch.Length < capacity)
            {
                piece.Batch = new ValueRef[capacity];
            }
        }
        var heap = _pieces[ranges];
        heap.First = -1;
        heap.Error = null;
        return count;
    }

    private void WritePieces()
    {
        while (true)
        {
            var claim = Interlocked.Increment(ref _next) - 1;
            if (claim >= Volatile.Read(ref _count) || _frame is not { } frame)
            {
                return;
            }
            // The heap, last in the stream and the longest piece, goes first.
            var count = _count;
            var piece = _pieces[claim == 0 ? count - 1 : claim - 1];
            try
            {
                (piece.Crc, piece.Bits) = frame.WriteChecksumPiece(piece.Serializer, piece.First, piece.End, piece.Batch);
            }
            catch (Exception error)
            {
                piece.Error = ExceptionDispatchInfo.Capture(error);
            }
            Interlocked.Increment(ref _done);
        }
    }

    private sealed class Piece
    {
        public readonly FrameSerializer Serializer = FrameSerializer.CreateChecksum();
        public ValueRef[] Batch = [];
        public int First;
        public int End;
        public ulong Crc;
        public int Bits;
        public ExceptionDispatchInfo? Error;
    }
}
