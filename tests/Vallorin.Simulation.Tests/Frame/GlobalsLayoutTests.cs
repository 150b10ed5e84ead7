/*
 * Pins the memory layout and the serialized form of the unmanaged `_globals_` block. The Offsets
 * table is the shared expectation: one test checks each row against the real field offset, another
 * checks that the rows and the public fields match in number and order. The remaining tests cover
 * the sizes and a write and read back through FrameSerializer.
 */
using System.Reflection;
using System.Runtime.InteropServices;
using Vallorin.Simulation;
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Tests.GameFrame;

public sealed unsafe class GlobalsLayoutTests
{
    /// <summary>
    /// Rows must stay in ascending offset order, because the field-order test compares them with
    /// the fields sorted by offset. The last rows show the sums: `_input_` at 384 plus 6 slots of
    /// 288 bytes gives 2112, and 296 bytes of PhysicsSettings end the block at 2408.
    /// </summary>
    public static TheoryData<string, int> Offsets => new()
    {
        { "LastSecondCountdownEventSent", 0 },
        { "HasAllPlayersJoined", 4 },
        { "HasAllPlayersReady", 8 },
        { "HasGameStarted", 12 },
        { "HasPlayerFailedToJoin", 16 },
        { "IsAmbushOver", 20 },
        { "IsGameOver", 24 },
        { "Map", 32 },
        { "PlayerLastConnectionState", 40 },
        { "LeftSide", 48 },
        { "RightSide", 56 },
        { "DeltaTime", 64 },
        { "MapWidth", 72 },
        { "SecondsThatAllPlayersHaveBeenJoined", 80 },
        { "SecondsThatAllPlayersHaveBeenLoaded", 88 },
        { "Time", 96 },
        { "NavMeshRegions", 104 },
        { "RngSession", 112 },
        { "GameOverState", 128 },
        { "FrameMetaData", 152 },
        { "GameFeatures", 192 },
        { "Systems", 256 },
        { "_input_", 384 },
        { "PhysicsSettings", 2112 },
    };

    [Fact]
    public void TheBlockIs2408BytesWithTheFrameworkBlobsAtTheirSizes()
    {
        Assert.Equal(2408, sizeof(_globals_));
        Assert.Equal(_globals_.SIZE, sizeof(_globals_));
        Assert.Equal(8, _globals_.ALIGNMENT);
        Assert.Equal(40, sizeof(FrameMetaData));
        Assert.Equal(296, sizeof(PhysicsSettings));
        Assert.Equal(64, sizeof(GameFeatures));
        Assert.Equal(6 * Input.SIZE, sizeof(InputSlots));
    }

    [Theory]
    [MemberData(nameof(Offsets))]
    public void EachFieldSitsAtItsOffset(string field, int offset) => Assert.Equal(offset, (int)Marshal.OffsetOf<_globals_>(field));

    [Fact]
    public void TheFieldsAreExactlyTheseInThisOrder()
    {
        // Reflection promises no declaration order, so the fields are sorted by offset before
        // their names are compared.
        var declared = typeof(_globals_).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .OrderBy(f => (int)Marshal.OffsetOf<_globals_>(f.Name))
            .Select(f => f.Name);

        Assert.Equal(Offsets.Select(row => (string)row[0]), declared);
    }

    [Fact]
    public void TheBlockSerializesFieldByFieldWithTheInputSlotsInStateForm()
    {
        var globals = default(_globals_);
        globals.LastSecondCountdownEventSent = 3;
        // Slot 5 is the last of the six, so its value survives only if the whole run of slots is
        // written and read.
        globals._input_[5].ResignCommand = new ButtonState { LastRelease = 1, LastPress = 2, LastUpdate = 3 };
        var writer = new FrameSerializer(new BitStream(), writing: true);
        _globals_.Serialize(&globals, writer);
        var reader = new FrameSerializer(new BitStream(writer.Stream.ToArray()), writing: false);
        var copy = default(_globals_);
        _globals_.Serialize(&copy, reader);

        Assert.Equal(3, BitConverter.ToInt32(writer.Stream.ToArray(), 0));
        // The reader must consume exactly what the writer produced; a leftover would mean the two
        // directions disagree.
        Assert.Equal(0, reader.Stream.BitsLeft);
        Assert.Equal(new ReadOnlySpan<byte>(&globals, sizeof(_globals_)).ToArray(), new ReadOnlySpan<byte>(&copy, sizeof(_globals_)).ToArray());
    }
}
