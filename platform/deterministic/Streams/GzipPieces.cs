using System.Buffers.Binary;
using System.IO.Compression;

namespace Vallorin.Deterministic;

/// <summary>
/// Compresses one buffer into one ordinary gzip stream, in pieces of <see cref="PieceBytes"/> compressed side by side.
/// Each piece is compressed on its own; all but the last end on a sync flush, which closes their deflate data on a
/// byte boundary without ending the stream, so the pieces' data joins into one deflate stream, and the trailer's
/// CRC-32 is combined from the pieces' own. Any gzip reader reads the result. The pieces depend on the input's length
/// only, so equal input gives equal output whatever the machine.
/// </summary>
internal static class GzipPieces
{
    /// <summary>The input bytes of one piece; input of up to this size is one piece, compressed as a whole.</summary>
    public const int PieceBytes = 256 * 1024;

    private const int HeaderBytes = 10;
    private const int TrailerBytes = 8;
    private const byte NoHeaderFlags = 0;

    // The compressor writes nothing at all for empty input; this is the complete gzip stream of no bytes.
    private static readonly byte[] EmptyGzip =
        [0x1F, 0x8B, 0x08, 0x00, 0, 0, 0, 0, 0x00, 0xFF, 0x03, 0x00, 0, 0, 0, 0, 0, 0, 0, 0];

    /// <summary>The gzip stream of <paramref name="length"/> bytes of <paramref name="content"/>, kept in <paramref name="scratch"/>'s streams between calls.</summary>
    public static byte[] Compress(byte[] content, int length, CompressionLevel level, Scratch scratch)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(scratch);
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(length, content.Length);
        if (length == 0)
        {
            return (byte[])EmptyGzip.Clone();
        }
        var count = length <= PieceBytes ? 1 : (length + PieceBytes - 1) / PieceBytes;
        var pieces = scratch.Pieces(count);
        // The pieces after the first go to the thread pool as the scratch's own work items, so that nothing is
        // allocated for them; the first is compressed here meanwhile.
        scratch.Begin(count - 1);
        for (var i = 1; i < count; i++)
        {
            pieces[i].Prepare(content, i * PieceBytes, length, level, scratch);
            ThreadPool.UnsafeQueueUserWorkItem(pieces[i], preferLocal: false);
        }
        try
        {
            CompressPiece(content, 0, length < PieceBytes ? length : PieceBytes, last: count == 1, level, pieces[0]);
        }
        finally
        {
            // The pieces' streams are the scratch's: none may still be written once this returns, even on a failure.
            scratch.WaitForPieces();
        }
        scratch.ThrowIfAPieceFailed();

        var total = HeaderBytes + TrailerBytes;
        for (var i = 0; i < count; i++)
        {
            if (pieces[i].Header[3] != NoHeaderFlags)
            {
                throw new InvalidOperationException("The compressor wrote a gzip header with optional fields.");
            }
            total += pieces[i].DataLength;
        }
        var output = new byte[total];
        pieces[0].Header.CopyTo(output);
        var at = HeaderBytes;
        uint crc = 0;
        for (var i = 0; i < count; i++)
        {
            var piece = pieces[i];
            piece.Output.GetBuffer().AsSpan(HeaderBytes, piece.DataLength).CopyTo(output.AsSpan(at));
            at += piece.DataLength;
            crc = i == 0 ? piece.Crc : CombineCrc32(crc, piece.Crc, piece.InputLength);
        }
        BinaryPrimitives.WriteUInt32LittleEndian(output.AsSpan(at), crc);
        BinaryPrimitives.WriteUInt32LittleEndian(output.AsSpan(at + 4), (uint)length);
        return output;
    }

    private static void CompressPiece(byte[] content, int start, int length, bool last, CompressionLevel level, Piece piece)
    {
        var output = piece.Output;
        output.SetLength(0);
        var flushedAt = 0L;
        using (var gzip = new GZipStream(output, level, leaveOpen: true))
        {
            gzip.Write(content, start, length);
            if (!last)
            {
                gzip.Flush();
                flushedAt = output.Length;
            }
        }
        var written = output.GetBuffer().AsSpan(0, (int)output.Length);
        if (written.Length < HeaderBytes + TrailerBytes)
        {
            throw new InvalidOperationException($"The compressor wrote {written.Length} bytes for a piece of {length}.");
        }
        written[..HeaderBytes].CopyTo(piece.Header);
        piece.DataLength = (int)(last ? written.Length - TrailerBytes : flushedAt) - HeaderBytes;
        piece.Crc = BinaryPrimitives.ReadUInt32LittleEndian(written[^TrailerBytes..]);
        piece.InputLength = length;
    }

    /// <summary>The CRC-32 of A followed by B from those of A and B and the length of B (the zlib combination, by GF(2) matrices).</summary>
    internal static uint CombineCrc32(uint crcA, uint crcB, long lengthB)
    {
        if (lengthB <= 0)
        {
            return crcA;
        }
        Span<uint> even = stackalloc uint[32];
        Span<uint> odd = stackalloc uint[32];
        // The operator for one zero bit, then squared to two and four bits.
        odd[0] = 0xEDB88320u;
        var row = 1u;
        for (var n = 1; n < 32; n++)
        {
            odd[n] = row;
            row <<= 1;
        }
        Square(even, odd);
        Square(odd, even);
        // Each further square doubles the zero bytes it applies: applied for every set bit of the length.
        do
        {
            Square(even, odd);
            if ((lengthB & 1) != 0)
            {
                crcA = Times(even, crcA);
            }
            lengthB >>= 1;
            if (lengthB == 0)
            {
                break;
            }
            Square(odd, even);
            if ((lengthB & 1) != 0)
            {
                crcA = Times(odd, crcA);
            }
            lengthB >>= 1;
        }
        while (lengthB != 0);
        return crcA ^ crcB;
    }

    private static uint Times(ReadOnlySpan<uint> matrix, uint vector)
    {
        var sum = 0u;
        for (var i = 0; vector != 0; i++, vector >>= 1)
        {
            if ((vector & 1) != 0)
            {
                sum ^= matrix[i];
            }
        }
        return sum;
    }

    private static void Square(Span<uint> square, ReadOnlySpan<uint> matrix)
    {
        for (var n = 0; n < 32; n++)
        {
            square[n] = Times(matrix, matrix[n]);
        }
    }

    /// <summary>One piece's compressed stream and what the join needs from it; a thread pool work item of its own.</summary>
    internal sealed class Piece : IThreadPoolWorkItem
    {
        private byte[] _content = [];
        private int _start;
        private int _length;
        private CompressionLevel _level;
        private Scratch? _owner;

        public MemoryStream Output { get; } = new();

        public void Prepare(byte[] content, int start, int totalLength, CompressionLevel level, Scratch owner)
        {
            _content = content;
            _start = start;
            _length = totalLength - start < PieceBytes ? totalLength - start : PieceBytes;
            _last = start + _length == totalLength;
            _level = level;
            _owner = owner;
        }

        private bool _last;

        void IThreadPoolWorkItem.Execute()
        {
            var owner = _owner!;
            try
            {
                CompressPiece(_content, _start, _length, _last, _level, this);
            }
            catch (Exception e)
            {
                owner.Fail(e);
            }
            finally
            {
                _content = [];
                _owner = null;
                owner.PieceDone();
            }
        }

        public byte[] Header { get; } = new byte[HeaderBytes];

        public int DataLength { get; set; }

        public uint Crc { get; set; }

        public int InputLength { get; set; }
    }

    /// <summary>The pieces' streams, kept by a caller between calls so that they grow once.</summary>
    internal sealed class Scratch : IDisposable
    {
        private readonly ManualResetEventSlim _done = new(initialState: true);
        private Piece[] _pieces = [];
        private int _pending;
        private Exception? _failure;

        public void Begin(int pieces)
        {
            _failure = null;
            _pending = pieces;
            if (pieces > 0)
            {
                _done.Reset();
            }
        }

        public void PieceDone()
        {
            if (Interlocked.Decrement(ref _pending) == 0)
            {
                _done.Set();
            }
        }

        public void Fail(Exception failure) => Interlocked.CompareExchange(ref _failure, failure, null);

        /// <summary>Waits for the pieces on the thread pool.</summary>
        public void WaitForPieces() => _done.Wait();

        /// <summary>A piece that failed fails the whole.</summary>
        public void ThrowIfAPieceFailed()
        {
            if (_failure is { } failure)
            {
                throw new InvalidOperationException($"A piece of the gzip stream could not be compressed: {failure.Message}", failure);
            }
        }

        public void Dispose() => _done.Dispose();

        public Piece[] Pieces(int count)
        {
            if (_pieces.Length < count)
            {
                var grown = new Piece[count];
                _pieces.CopyTo(grown, 0);
                for (var i = _pieces.Length; i < count; i++)
                {
                    grown[i] = new Piece();
                }
                _pieces = grown;
            }
            return _pieces;
        }
    }
}
