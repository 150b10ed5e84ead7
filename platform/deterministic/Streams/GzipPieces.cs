using System.Buffers.Binary;

namespace Vallorin.Deterministic;

/// <summary>
/// Compresses one buffer into one ordinary gzip stream, in pieces of <see cref="PieceBytes"/> compressed side by side
/// by <see cref="QuickDeflate"/>. Each piece is compressed on its own; all but the last end on a sync flush, which
/// closes their deflate data on a byte boundary without ending the stream, so the pieces' data joins into one deflate
/// stream, and the trailer's CRC-32 is combined from the pieces' own. Any gzip reader reads the result. The pieces
/// depend on the input's length only, so equal input gives equal output whatever the machine. Once the scratch has
/// grown to the pieces, a call allocates its output and nothing else.
/// </summary>
internal static class GzipPieces
{
    /// <summary>The input bytes of one piece; input of up to this size is one piece, compressed as a whole.</summary>
    public const int PieceBytes = 256 * 1024;

    private const int HeaderBytes = 10;
    private const int TrailerBytes = 8;

    // Deflate, no name, comment or time; the extra flags say the fastest compression, the system is unknown.
    private static readonly byte[] Header = [0x1F, 0x8B, 0x08, 0x00, 0, 0, 0, 0, 0x04, 0xFF];

    // Empty input gives the complete gzip stream of no bytes, one empty final block, as it always has.
    private static readonly byte[] EmptyGzip =
        [0x1F, 0x8B, 0x08, 0x00, 0, 0, 0, 0, 0x00, 0xFF, 0x03, 0x00, 0, 0, 0, 0, 0, 0, 0, 0];

    /// <summary>The gzip stream of <paramref name="length"/> bytes of <paramref name="content"/>, kept in <paramref name="scratch"/>'s buffers between calls.</summary>
    public static byte[] Compress(byte[] content, int length, Scratch scratch)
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
            pieces[i].Prepare(content, i * PieceBytes, length, scratch);
            ThreadPool.UnsafeQueueUserWorkItem(pieces[i], preferLocal: false);
        }
        try
        {
            pieces[0].Prepare(content, 0, length, owner: null);
            pieces[0].Compress();
        }
        finally
        {
            // The pieces' buffers are the scratch's: none may still be written once this returns, even on a failure.
            scratch.WaitForPieces();
        }
        scratch.ThrowIfAPieceFailed();

        var total = HeaderBytes + TrailerBytes;
        for (var i = 0; i < count; i++)
        {
            total += pieces[i].DataLength;
        }
        var output = new byte[total];
        Header.CopyTo(output, 0);
        var at = HeaderBytes;
        uint crc = 0;
        for (var i = 0; i < count; i++)
        {
            var piece = pieces[i];
            piece.Output.AsSpan(0, piece.DataLength).CopyTo(output.AsSpan(at));
            at += piece.DataLength;
            crc = i == 0 ? piece.Crc : CombineCrc32(crc, piece.Crc, piece.InputLength);
        }
        BinaryPrimitives.WriteUInt32LittleEndian(output.AsSpan(at), crc);
        BinaryPrimitives.WriteUInt32LittleEndian(output.AsSpan(at + 4), (uint)length);
        return output;
    }

    /// <summary>
    /// The CRC-32 of A followed by B from those of A and B and the length of B: A's CRC moved past B's bytes is A's
    /// times x to the power of B's bits, modulo the polynomial, and that power comes from a table of squares.
    /// </summary>
    internal static uint CombineCrc32(uint crcA, uint crcB, long lengthB)
    {
        if (lengthB <= 0)
        {
            return crcA;
        }
        // x to the power of 8 × lengthB: the squares x^(2^k) for the set bits of lengthB, from k = 3 (a byte's 8 bits).
        var power = One;
        for (var k = 3; lengthB != 0; k++, lengthB >>= 1)
        {
            if ((lengthB & 1) != 0)
            {
                power = MultiplyModulo(PowersOfTwo[k], power);
            }
        }
        return MultiplyModulo(power, crcA) ^ crcB;
    }

    // Polynomials in the CRC's reflected form: the top bit is x^0.
    private const uint One = 1u << 31;
    private const uint ReflectedPolynomial = 0xEDB88320u;

    // x^(2^k) modulo the polynomial, for every k a length in bits can need.
    private static readonly uint[] PowersOfTwo = BuildPowersOfTwo();

    private static uint MultiplyModulo(uint a, uint b)
    {
        var product = 0u;
        for (var bit = One; bit != 0; bit >>= 1)
        {
            if ((a & bit) != 0)
            {
                product ^= b;
            }
            b = (b & 1) != 0 ? (b >> 1) ^ ReflectedPolynomial : b >> 1;
        }
        return product;
    }

    private static uint[] BuildPowersOfTwo()
    {
        var powers = new uint[67];
        powers[0] = One >> 1;
        for (var k = 1; k < powers.Length; k++)
        {
            powers[k] = MultiplyModulo(powers[k - 1], powers[k - 1]);
        }
        return powers;
    }

    /// <summary>One piece's compressed data and what the join needs from it; a thread pool work item of its own.</summary>
    internal sealed class Piece : IThreadPoolWorkItem
    {
        private readonly int[] _hashTable = new int[QuickDeflate.HashSize];
        private byte[] _content = [];
        private int _start;
        private bool _last;
        private Scratch? _owner;

        /// <summary>The deflate data, its first <see cref="DataLength"/> bytes; large enough for any piece.</summary>
        public byte[] Output { get; } = new byte[QuickDeflate.MaxOutputBytes(PieceBytes)];

        public int DataLength { get; private set; }

        public uint Crc { get; private set; }

        public int InputLength { get; private set; }

        public void Prepare(byte[] content, int start, int totalLength, Scratch? owner)
        {
            _content = content;
            _start = start;
            InputLength = totalLength - start < PieceBytes ? totalLength - start : PieceBytes;
            _last = start + InputLength == totalLength;
            _owner = owner;
        }

        public void Compress()
        {
            var input = _content.AsSpan(_start, InputLength);
            _content = [];
            Crc = Crc32.Append(0, input);
            DataLength = QuickDeflate.Compress(input, _last, Output, _hashTable);
        }

        void IThreadPoolWorkItem.Execute()
        {
            var owner = _owner!;
            _owner = null;
            try
            {
                Compress();
            }
            catch (Exception e)
            {
                owner.Fail(e);
            }
            finally
            {
                owner.PieceDone();
            }
        }
    }

    /// <summary>The pieces' buffers, kept by a caller between calls so that they are made once.</summary>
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
