/*
 * Tests that a frame's checksum worked out in pieces by ChecksumPieces equals the one from a
 * single walk over the frame. Three components with uneven serialized sizes and a frame type that
 * holds them supply the data, and Build fills frames from a seed. OneWalk gives the expected
 * value, and the tests compare it over many sizes, below the minimum size, after failures and on
 * reused pieces. Frames have to be freed by the test that built them, which is why each test does
 * so in a finally block.
 */
using System.Runtime.InteropServices;
using Vallorin.Deterministic;

namespace Vallorin.Deterministic.Tests.Serialization;

/// <summary>A value and a bool: runs then one bit, so every entity that holds one moves the stream off a byte.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct Flagged : IComponent
{
    public int Value;
    public bool On;

    public static unsafe void Serialize(void* component, FrameSerializer s)
    {
        var flagged = (Flagged*)component;
        s.Serialize(ref flagged->Value);
        s.Serialize(ref flagged->On);
    }
}

/// <summary>Written by its own serializer in a number of bits that depends on its value; refuses <see cref="Poison"/>.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct Packed : IComponent
{
    public const int Poison = 0x5EED_F00D;

    public int Count;

    /// <summary>
    /// The loop takes its length from Count, so Count must go through the serializer before the
    /// loop: a reader needs it to know how many bits follow.
    /// </summary>
    public static unsafe void Serialize(void* component, FrameSerializer s)
    {
        var packed = (Packed*)component;
        // Only writing refuses the poison value. Checksums take the writing side too, which is how
        // a test makes one fail in the middle of the entities.
        if (s.Writing && packed->Count == Poison)
        {
            throw new FrameSerializationException("poisoned value");
        }
        s.Serialize(ref packed->Count);
        // Adds 0 to 6 bits. The cast to uint keeps negative counts from giving a negative
        // remainder: -1 becomes 4294967295, which leaves 3 and so writes three bits, while a
        // signed remainder of -1 would write none.
        for (var i = 0; i < (int)((uint)packed->Count % 7); i++)
        {
            var bit = ((packed->Count >> i) & 1) != 0;
            s.Serialize(ref bit);
        }
    }
}

/// <summary>
/// Holds only a handle to a list on the frame's heap, so the list has to be freed separately when
/// its entity is destroyed.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct Bag : IComponent
{
    public HeapList<int> Items;

    public static unsafe void Serialize(void* component, FrameSerializer s) => s.Serialize(ref ((Bag*)component)->Items);
}

public sealed unsafe class PieceFrame : FrameBase
{
    /// <summary>
    /// The components are registered under the frame type, so frames of this type share one
    /// registry. The capacity of 16 is only a start, as the tests create up to 600 entities in one
    /// frame.
    /// </summary>
    public PieceFrame(FrameContext context)
        : base(context, new FrameSetup
        {
            Components = ComponentRegistry.GetOrCreate(typeof(PieceFrame), builder => builder
                .Add<Flagged>(Flagged.Serialize)
                .Add<Packed>(Packed.Serialize)
                .Add<Bag>(Bag.Serialize)),
            Systems = [],
            GlobalsSize = 24,
            HeapPageShift = 12,
            HeapPageCount = 256,
            EntityCapacity = 16,
        })
    {
    }

    /// <summary>Makes the global block's writing fail, as a head that fails while pieces are being written.</summary>
    public bool GlobalsFail { get; set; }

    protected override void SerializeGlobals(FrameSerializer serializer)
    {
        // Throws before anything of the global block is written. The flag can be cleared again, so
        // the same frame can be used for a sound checksum afterwards.
        if (GlobalsFail)
        {
            throw new FrameSerializationException("globals refused");
        }
        base.SerializeGlobals(serializer);
    }
}

public sealed unsafe class ChecksumPiecesTests
{
    /// <summary>Entities of uneven bit lengths with gaps between them, so that piece edges fall at every bit offset.</summary>
    private static PieceFrame Build(int entities, int seed)
    {
        var frame = new PieceFrame(new FrameContext());
        frame.Number = 1000 + seed;
        // The seed fixes all random choices below, so a failing size can be built again exactly.
        var random = new System.Random(seed);
        var made = new List<EntityHandle>();
        for (var i = 0; i < entities; i++)
        {
            var e = frame.Create();
            made.Add(e);
            if (random.Next(3) != 0)
            {
                frame.Set(e, new Flagged { Value = random.Next(), On = random.Next(2) == 0 });
            }
            if (random.Next(4) == 0)
            {
                frame.Set(e, new Packed { Count = random.Next() });
            }
            if (random.Next(5) == 0)
            {
                // The list starts with room for one item and gets up to 39, so it usually has to
                // grow on the heap.
                var bag = new Bag { Items = frame.Heap.AllocateList<int>(capacity: 1) };
                for (var item = random.Next(40); item > 0; item--)
                {
                    frame.Heap.Resolve(bag.Items).Add(random.Next());
                }
                frame.Set(e, bag);
            }
        }
        // Freed slots stay in the walk's range, and freed heap blocks are left out of the heap's bytes.
        foreach (var e in made.Where((_, i) => i % 7 == 3))
        {
            // The list is freed while the entity still exists, because its handle is reached
            // through the component.
            if (frame.TryGet<Bag>(e, out var bag))
            {
                frame.Heap.Free(ref bag.Items);
            }
            frame.Destroy(e);
        }
        frame.EndTick();
        return frame;
    }

    /// <summary>
    /// The reference value: one serializer, new for each call, goes over the whole frame, so
    /// nothing can carry over from an earlier checksum.
    /// </summary>
    private static ulong OneWalk(FrameBase frame) => frame.CalculateChecksumInternal(FrameSerializer.CreateChecksum());

    [Fact]
    public void Pieces_give_the_one_walk_checksum_at_every_size_and_every_bit_offset_of_their_edges()
    {
        var offsets = new HashSet<int>();
        var serializer = FrameSerializer.CreateChecksum();
        // Many sizes lie just below, at and just above 32 and 64, and the range added in the loop
        // fills in 34 to 63.
        int[] sizes = [1, 2, 3, 7, 31, 32, 33, 63, 64, 65, 95, 129, 200, 257, 600];
        foreach (var workers in new[] { 1, 3 })
        {
            // A minimum of 0 sends even a frame with one entity through the pieces. Backing off is
            // disabled so that a slow machine cannot turn the test into a comparison of the single
            // walk with itself.
            var pieces = new ChecksumPieces(workers, minimumEntities: 0) { BacksOff = false };
            foreach (var size in sizes.Concat(Enumerable.Range(34, 30)))
            {
                var frame = Build(size, seed: size * 31 + workers);
                try
                {
                    var expected = OneWalk(frame);
                    Assert.Equal(expected, pieces.Calculate(frame, serializer));
                    // Again on the same kept pieces, then on a changed frame.
                    Assert.Equal(expected, pieces.Calculate(frame, serializer));
                    // A changed frame number must change the result with it, so a value left in
                    // the kept pieces would be noticed.
                    frame.Number++;
                    Assert.Equal(OneWalk(frame), pieces.Calculate(frame, serializer));
                    var at = 0;
                    foreach (var bits in pieces.LastBitLengths())
                    {
                        // The running sum is where a piece ends in the joined stream, and its low
                        // three bits are the offset within a byte. Lengths of 13 and 6 bits end at
                        // 13 and 19, which gives offsets 5 and 3.
                        at += bits;
                        offsets.Add(at & 7);
                    }
                }
                finally
                {
                    frame.Free();
                }
            }
        }
        // All eight bit offsets must have occurred, or the test would not have covered every way
        // of joining pieces.
        Assert.Equal(8, offsets.Count);
    }

    [Fact]
    public void A_frame_below_the_minimum_and_the_context_default_give_the_same_value()
    {
        var frame = Build(300, seed: 5);
        try
        {
            var expected = OneWalk(frame);
            // 300 entities lie below the minimum of 10,000 here, and the next line asks for no
            // workers at all. Neither may change the value.
            Assert.Equal(expected, new ChecksumPieces(3, minimumEntities: 10_000).Calculate(frame, FrameSerializer.CreateChecksum()));
            Assert.Equal(expected, new ChecksumPieces(0, minimumEntities: 0).Calculate(frame, FrameSerializer.CreateChecksum()));
            Assert.Equal(expected, frame.CalculateChecksum(useSharedSerializer: true));
            Assert.Equal(expected, frame.CalculateChecksum(useSharedSerializer: false));
        }
        finally
        {
            frame.Free();
        }
    }

    [Theory]
    [InlineData("piece")]
    [InlineData("head")]
    public void A_failure_fails_the_checksum_as_one_walk_does_and_the_next_checksum_is_sound(string where)
    {
        var frame = Build(400, seed: 9);
        var pieces = new ChecksumPieces(3, minimumEntities: 0);
        var serializer = FrameSerializer.CreateChecksum();
        try
        {
            // Build destroys the entities whose index leaves 3 when divided by 7. 301 leaves 0, so
            // this one is still alive.
            var victim = frame.GetEntityAt(301);
            if (where == "piece")
            {
                frame.Set(victim, new Packed { Count = Packed.Poison });
            }
            else
            {
                frame.GlobalsFail = true;
            }
            var walked = Assert.Throws<FrameSerializationException>(() => OneWalk(frame));
            // Assert.Throws accepts only the exact type, so a failure on a worker must come out as
            // itself and not wrapped in an AggregateException.
            var pieced = Assert.Throws<FrameSerializationException>(() => pieces.Calculate(frame, serializer));
            Assert.Equal(walked.Message, pieced.Message);
            frame.GlobalsFail = false;
            frame.Remove<Packed>(victim);
            frame.EndTick();
            // Uses the same pieces and serializer that just failed, so anything left over from the
            // failed run would spoil this value.
            Assert.Equal(OneWalk(frame), pieces.Calculate(frame, serializer));
        }
        finally
        {
            frame.Free();
        }
    }

    [Fact]
    public void Checksums_in_pieces_allocate_nothing_once_warm()
    {
        var frame = Build(600, seed: 11);
        // Without backing off: on a loaded machine a stall sends the next checksums down the one walk, whose first use
        // after the warm-up would be counted here.
        var pieces = new ChecksumPieces(3, minimumEntities: 0) { BacksOff = false };
        var serializer = FrameSerializer.CreateChecksum();
        try
        {
            // The warm-up lets buffers and other things made on first use come into being before
            // the count starts.
            for (var i = 0; i < 20; i++)
            {
                pieces.Calculate(frame, serializer);
            }
            // This counter covers the calling thread only, so allocations on worker threads are
            // not part of the result.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 200; i++)
            {
                pieces.Calculate(frame, serializer);
            }
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        finally
        {
            frame.Free();
        }
    }
}
