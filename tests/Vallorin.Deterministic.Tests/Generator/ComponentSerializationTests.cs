/*
 * Tests the byte format of generated component serializers and their round trips. Write runs a
 * serializer over a value into a fresh stream; AssertRoundTrip feeds those bytes back through the
 * same serializer in reading mode and compares the results. Values are passed as untyped pointers
 * to match ComponentSerializer, so the caller must pair each value with its own type's serializer.
 */
using System.Runtime.InteropServices;
using Vallorin.Deterministic;
using Vallorin.ToyGame;

namespace Vallorin.Deterministic.Tests.Generator;

public sealed unsafe class ComponentSerializationTests
{
    [Fact]
    public void FieldsAreWrittenInDeclarationOrder()
    {
        var wallet = new Wallet { Gold = 0x01020304, Owner = PlayerSlot.FromIndex(2), Interest = Fixed.FromRaw(0x0A0B0C0D0E0F1011) };

        var bytes = Write(&wallet, Wallet.Serialize);

        // Gold, then Owner (stored value 3), then Interest's raw 64 bits, low word first.
        Assert.Equal(Convert.FromHexString("04030201" + "03000000" + "11100F0E0D0C0B0A"), bytes);
    }

    /// <summary>
    /// Even a fieldless C# struct takes one byte in memory, but that byte must not reach the
    /// stream.
    /// </summary>
    [Fact]
    public void MarkerWritesNothing()
    {
        var marked = new Marked();

        Assert.Empty(Write(&marked, Marked.Serialize));
    }

    /// <summary>
    /// Uses negative and near-limit values to expose truncation. The heap handles are plain numbers
    /// with no heap behind them, so only the handle is stored, not the collection's contents.
    /// </summary>
    [Fact]
    public void ReadingBackGivesTheSameBytes()
    {
        var follower = new Follower
        {
            Target = new EntityHandle(7, 3),
            Stats = new Stats { Level = -4, History = new HeapList<int>(96), Power = Fixed.FromRaw(long.MinValue + 5) },
        };
        var pair = new Pair();
        pair.Members[0] = new EntityHandle(1, 1);
        pair.Members[1] = new EntityHandle(int.MaxValue, 9);
        var globals = new ToyGlobals { Rng = RngSession.Create(42), Systems = ulong.MaxValue - 1, Time = 3 };
        globals.Inputs[5] = new Input { MoveX = -1, Buttons = 0xF0 };

        AssertRoundTrip(follower, Follower.Serialize);
        AssertRoundTrip(pair, Pair.Serialize);
        AssertRoundTrip(new Research { Progress = new HeapDictionary<AssetRefItemSpec, Stats>(12) }, Research.Serialize);
        AssertRoundTrip(globals, ToyGlobals.Serialize);
    }

    private static void AssertRoundTrip<T>(T value, ComponentSerializer serializer) where T : unmanaged
    {
        var bytes = Write(&value, serializer);
        var read = default(T);
        var reader = new FrameSerializer(new BitStream(bytes), writing: false);

        serializer(&read, reader);

        // Compares raw memory rather than relying on Equals. A field the serializer skipped is
        // noticed only if the input gave it a nonzero value, since read starts as default.
        Assert.Equal(Bytes(value), Bytes(read));
        // Nothing may be left over: the reader must consume exactly what the writer produced.
        Assert.Equal(0, reader.Stream.BitsLeft);
    }

    private static byte[] Write(void* value, ComponentSerializer serializer)
    {
        var writer = new FrameSerializer(new BitStream(), writing: true);
        serializer(value, writer);
        return writer.Stream.ToArray();
    }

    /// <summary>
    /// The span points at this method's own parameter, so ToArray must copy the bytes before it
    /// returns.
    /// </summary>
    private static byte[] Bytes<T>(T value) where T : unmanaged => MemoryMarshal.AsBytes(new ReadOnlySpan<T>(&value, 1)).ToArray();
}
