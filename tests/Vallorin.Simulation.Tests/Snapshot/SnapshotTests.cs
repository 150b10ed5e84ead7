/*
 * Covers serialization of a whole frame: a faithful round trip, what the checksum includes, and
 * the refusal of damaged input. The tests start from the populated frame of SnapshotFixtures and
 * restore into a separately created frame. To damage or empty one part, the helpers unpack the
 * snapshot into its blocks, edit one and pack them again, so the result is still well-formed on
 * the outside. They address blocks by position, with the player data at index 3, and so depend on
 * the order in which Serialize writes them.
 */
using System.Buffers.Binary;
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Simulation.Tests.GameFrame;

namespace Vallorin.Simulation.Tests.Snapshot;

public sealed class SnapshotTests
{
    [Fact]
    public void AFrameOfTwoPlayersRoundTripsThroughItsStreamsAndTheSnapshot()
    {
        using var match = SnapshotFixtures.TwoPlayerMatch();
        using var source = SnapshotFixtures.Populated(match);
        using var restored = SimulationFrames.Create(RuntimeConfig.FromByteArray(match.RuntimeConfigBytes));

        restored.Frame.Deserialize(source.Frame.Serialize());

        Assert.Equal(source.Frame.CalculateChecksum(), restored.Frame.CalculateChecksum());
        // Compared on its own as well, so a difference in the global block is reported as bytes
        // and not only as a different checksum.
        Assert.Equal(SnapshotFixtures.GlobalBytes(source.Frame), SnapshotFixtures.GlobalBytes(restored.Frame));
        Assert.Equal(4, restored.Frame.Number);
        Assert.Equal(5, restored.Frame.ComponentCount<Health>());
        // Player data needs its own comparison, because the checksum leaves it out and would still
        // match if a record were lost or altered.
        foreach (var (index, data) in source.Frame.PlayerData)
        {
            var copy = restored.Frame.PlayerData[index];
            Assert.Equal(data.ActorId, copy.ActorId);
            Assert.Equal(data.Data, copy.Data);
            Assert.Equal(RuntimePlayer.ToByteArray(data.Player), RuntimePlayer.ToByteArray(copy.Player));
        }
        Assert.Equal("Brigid", restored.Frame.GetPlayerData(1)!.DisplayName);
        Assert.Equal(RuntimeConfig.ToByteArray(SnapshotFixtures.Config()), match.RuntimeConfigBytes);
    }

    [Fact]
    public void TheChecksumStartsFromTheFrameNumberAndLeavesThePlayerDataOut()
    {
        using var match = SnapshotFixtures.TwoPlayerMatch();
        using var withPlayers = SnapshotFixtures.Populated(match);
        // Created without the match's runtime configuration, yet the checksums below must agree
        // once the state has been restored.
        using var withoutPlayers = SimulationFrames.Create();
        var emptied = EmptyPlayerBlock(withPlayers.Frame.Serialize());

        withoutPlayers.Frame.Deserialize(emptied);

        Assert.Empty(withoutPlayers.Frame.PlayerData);
        Assert.Equal(withPlayers.Frame.CalculateChecksum(), withoutPlayers.Frame.CalculateChecksum());
        // Only the number changes here, so the differing checksum shows that it is part of the
        // sum.
        withoutPlayers.Frame.Number++;
        Assert.NotEqual(withPlayers.Frame.CalculateChecksum(), withoutPlayers.Frame.CalculateChecksum());
    }

    /// <summary>
    /// These names select the arms of the switch in the test below. Its last arm is a default that
    /// serves "player index", so a new name without an arm of its own would quietly repeat that
    /// case.
    /// </summary>
    public static TheoryData<string> Corruptions => new() { "garbage", "truncated", "forged player count", "repeated player", "player index" };

    [Theory]
    [MemberData(nameof(Corruptions))]
    public void ACorruptSnapshotIsRefusedWithAReadError(string corruption)
    {
        using var match = SnapshotFixtures.TwoPlayerMatch();
        using var source = SnapshotFixtures.Populated(match);
        var snapshot = source.Frame.Serialize();
        // The player block starts with a four-byte count, followed by the first entry's index at
        // offset 4. The forged count therefore overwrites offset 0, and the last arm writes index
        // 64 at offset 4.
        var bad = corruption switch
        {
            "garbage" => [0x1F, 0x8B, 8, 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16],
            "truncated" => snapshot[..(snapshot.Length / 2)],
            "forged player count" => WithPlayerBlock(snapshot, block => BinaryPrimitives.WriteInt32LittleEndian(block, 1_000_000_000)),
            "repeated player" => WithPlayerBlock(snapshot, block => PlayersAllAtIndexZero(source.Frame).CopyTo(block, 0)),
            _ => WithPlayerBlock(snapshot, block => BinaryPrimitives.WriteInt32LittleEndian(block.AsSpan(4), 64)),
        };
        using var target = SimulationFrames.Create();

        Assert.Throws<FrameSerializationException>(() => target.Frame.Deserialize(bad));
    }

    [Fact]
    public void AStateChangedAfterTheChecksumWasTakenIsRefused()
    {
        using var match = SnapshotFixtures.TwoPlayerMatch();
        using var source = SnapshotFixtures.Populated(match);
        var blocks = GzipBlocks.Read(source.Frame.Serialize()).Select(b => b.ToArray()).ToArray();
        // Flipping one bit keeps the block's length and repacks cleanly, so the refusal has to
        // come from comparing checksums, as the exact message below confirms.
        blocks[2][0] ^= 1;
        using var target = SimulationFrames.Create();

        var error = Assert.Throws<FrameSerializationException>(() => target.Frame.Deserialize(GzipBlocks.Write(blocks)));
        Assert.Equal("Checksum of deserialized frame does not match checksum in the source data", error.Message);
    }

    private static byte[] EmptyPlayerBlock(byte[] snapshot)
    {
        var blocks = GzipBlocks.Read(snapshot).Select(b => b.ToArray()).ToArray();
        // Four zero bytes read as a player count of 0, with no entries after it.
        blocks[3] = new byte[4];
        return GzipBlocks.Write(blocks);
    }

    /// <summary>
    /// The change must edit the array in place: it can't replace the block or alter its length.
    /// </summary>
    private static byte[] WithPlayerBlock(byte[] snapshot, Action<byte[]> change)
    {
        var blocks = GzipBlocks.Read(snapshot).Select(b => b.ToArray()).ToArray();
        change(blocks[3]);
        return GzipBlocks.Write(blocks);
    }

    // The same entries, every one claiming player index 0; as long as the original block.
    private static byte[] PlayersAllAtIndexZero(Frame frame)
    {
        var stream = new BitStream();
        stream.WriteInt(frame.PlayerData.Count);
        foreach (var data in frame.PlayerData.Values)
        {
            stream.WriteInt(0);
            stream.WriteInt(data.ActorId);
            stream.WriteByteArray(data.Data);
            data.Player.Serialize(stream);
        }
        return stream.ToArray();
    }
}
