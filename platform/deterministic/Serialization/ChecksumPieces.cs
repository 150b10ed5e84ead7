using System.Diagnostics;
using System.Runtime.ExceptionServices;

namespace Vallorin.Deterministic;

/// <summary>
/// Writes a large frame's checksum in pieces side by side: the head (globals, framework slots, entity slots) on the
/// calling thread, then ranges of the entity walk and the heap, each into a stream of its own started at zero, by
/// whichever of the calling thread and a few helper threads claims it first. The pieces' registers are joined in
/// stream order with <see cref="Crc64.Combine"/>, which works at any bit length, so the value is the one walk's.
/// </summary>
/// <remarks>
/// The calling thread claims pieces too and only waits for pieces a helper is still writing, so a helper that starts
/// late costs nothing; one that finds nothing left simply goes back to sleep. Nothing is allocated per checksum: the
/// pieces, their streams and batches are kept, and the helpers are a few threads of the process that sleep on a
/// semaphore (the thread pool's queue allocates as items pass through it).
/// </remarks>
internal sealed class ChecksumPieces
{
    // Below this many live entities the checksum is one walk: pieces would cost more than they save.
    internal const int DefaultMinimumEntities = 256;

    // Entity slots the shortest piece covers at the least; more pieces than participants even out their differences.
    private const int MinimumPieceSlots = 32;
    private const int PiecesPerParticipant = 4;

    // A wait for helpers longer than this (50 µs) counts as a stall; after stalls, up to this many checksums go alone.
    private const int StallsPerSecond = 20_000;
    private const int MaximumSoloRounds = 256;

    // A claim counter no round reaches: a helper that claims after a round ended gets nothing.
    private const int Closed = int.MaxValue / 2;

    private readonly int _workers;
    private readonly int _minimumEntities;
    private Piece[] _pieces = [];
    private int _count;
    private int _next = Closed;
    private int _done;
    private FrameBase? _frame;
    private int _soloRounds;
    private int _soloSpan;
    private int _headBits;

    /// <param name="workers">Helper threads asked to help; none writes every checksum on the calling thread.</param>
    /// <param name="minimumEntities">Live entities from which a frame is written in pieces.</param>
    internal ChecksumPieces(int workers, int minimumEntities = DefaultMinimumEntities)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(workers);
        ArgumentOutOfRangeException.ThrowIfNegative(minimumEntities);
        _workers = workers;
        _minimumEntities = minimumEntities;
    }

    /// <summary>Whether long waits for helpers send the next checksums alone (<see cref="NoteWait"/>); tests that look at the pieces turn it off.</summary>
    internal bool BacksOff { get; init; } = true;

    /// <summary>Helpers for this machine: up to three, leaving a core to the rest of the process.</summary>
    public static int DefaultWorkers => int.Clamp(Environment.ProcessorCount - 1, 0, 3);

    /// <summary>The frame's checksum, with <paramref name="head"/> for the head and for the whole of a small frame.</summary>
    internal ulong Calculate(FrameBase frame, FrameSerializer head)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (frame.LiveEntities < _minimumEntities || _workers == 0 || _soloRounds > 0)
        {
            _soloRounds = int.Max(_soloRounds - 1, 0);
            return frame.CalculateChecksumInternal(head);
        }
        // The pieces go out first, so that helpers wake while this thread writes the head.
        frame.BeginChecksumPieces(head);
        var count = Prepare(frame);
        _frame = frame;
        _done = 0;
        _count = count;
        // Publishes the round: a helper's claim after this sees the fields above.
        Interlocked.Exchange(ref _next, 0);
        var slot = -1;
        ulong crc;
        int bits;
        try
        {
            slot = Helpers.Ask(this, int.Min(_workers, count - 1));
            (crc, bits) = frame.WriteChecksumHead(head);
            _headBits = bits;
            WritePieces();
        }
        finally
        {
            // No claims from here on; the pieces claimed are written to the end before the frame is let go.
            var claimed = int.Min(Interlocked.Exchange(ref _next, Closed), count);
            var wait = default(SpinWait);
            var waitStart = Stopwatch.GetTimestamp();
            while (Volatile.Read(ref _done) < claimed)
            {
                wait.SpinOnce(sleep1Threshold: -1);
            }
            NoteWait(Stopwatch.GetTimestamp() - waitStart);
            Helpers.Release(slot, this);
            _frame = null;
        }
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

    /// <summary>
    /// A helper taken off its core in the middle of a piece keeps this thread waiting for its time slice, which on a
    /// machine with more work than cores is far longer than the whole checksum alone. After such a wait the next
    /// checksums are written alone, twice as many after each further one; waits within bounds halve them again.
    /// </summary>
    private void NoteWait(long ticks)
    {
        if (!BacksOff)
        {
            return;
        }
        if (ticks > Stopwatch.Frequency / StallsPerSecond)
        {
            _soloSpan = int.Clamp(_soloSpan * 2, 1, MaximumSoloRounds);
            _soloRounds = _soloSpan;
        }
        else
        {
            _soloSpan /= 2;
        }
    }

    /// <summary>The bit lengths of the last checksum written in pieces: its head, then each piece in stream order.</summary>
    internal IEnumerable<int> LastBitLengths() => [_headBits, .. _pieces.Take(_count).Select(piece => piece.Bits)];

    /// <summary>
    /// Entity slots before range <paramref name="i"/> of <paramref name="ranges"/>, in shares of the walk: range i
    /// holds 2·ranges − i shares, so ranges shrink to half the first's along the walk. Pieces are claimed in stream
    /// order, so the last claims, which the calling thread may end up waiting for, are the shortest: a helper off its
    /// core or slow on cold caches holds it up for less.
    /// </summary>
    private static long Share(int i, int ranges) => 2L * ranges * i - (long)i * (i - 1) / 2;

    /// <summary>Splits the walk: entity ranges in order, shorter along the walk (<see cref="Share"/>), then the heap. Answers the count.</summary>
    private int Prepare(FrameBase frame)
    {
        var slots = frame.EntitySlots - 1;
        // The last range, the shortest, holds about two thirds of the mean range (Share): the count keeps it to the minimum.
        var ranges = int.Clamp(2 * slots / (3 * MinimumPieceSlots), 1, (_workers + 1) * PiecesPerParticipant);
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
            piece.First = 1 + (int)((long)slots * Share(i, ranges) / Share(ranges, ranges));
            piece.End = 1 + (int)((long)slots * Share(i + 1, ranges) / Share(ranges, ranges));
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

    /// <summary>
    /// The process's helper threads, started as checksums first ask for them, and the rounds they may help with: a
    /// helper woken goes through every round asked for and claims pieces until none is left.
    /// </summary>
    private static class Helpers
    {
        private static readonly ChecksumPieces?[] Rounds = new ChecksumPieces?[16];
        private static readonly SemaphoreSlim Wake = new(0);
        private static readonly Lock Starting = new();
        private static int _started;

        /// <summary>Lists the round and wakes up to <paramref name="wanted"/> helpers; answers its slot, or -1 when all are taken.</summary>
        public static int Ask(ChecksumPieces round, int wanted)
        {
            if (Volatile.Read(ref _started) < wanted)
            {
                Start(wanted);
            }
            for (var slot = 0; slot < Rounds.Length; slot++)
            {
                if (Interlocked.CompareExchange(ref Rounds[slot], round, null) is null)
                {
                    // Wakes left over from earlier rounds already stand for helpers on their way.
                    var more = wanted - Wake.CurrentCount;
                    if (more > 0)
                    {
                        Wake.Release(more);
                    }
                    return slot;
                }
            }
            return -1;
        }

        public static void Release(int slot, ChecksumPieces round)
        {
            if (slot >= 0)
            {
                Interlocked.CompareExchange(ref Rounds[slot], null, round);
            }
        }

        private static void Start(int wanted)
        {
            lock (Starting)
            {
                for (; _started < wanted; _started++)
                {
                    new Thread(Help) { IsBackground = true, Name = "checksum helper" }.Start();
                }
            }
        }

        private static void Help()
        {
            while (true)
            {
                Wake.Wait();
                for (var slot = 0; slot < Rounds.Length; slot++)
                {
                    Volatile.Read(ref Rounds[slot])?.WritePieces();
                }
            }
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
