/*
 * Checks how serialized RuntimePlayer records reach frame state and raise the player data signal.
 * Each match test sends bytes through LocalSimulation, advances some ticks and then reads the
 * verified frame. PlayerDataProbe runs as an extra system and records the tick and player of each
 * signal, so its Calls list shows both order and timing.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Tests.GameFrame;

public sealed class PlayerDataTests
{
    /// <summary>
    /// The card number becomes a raw asset id; the matches here run over an empty catalog, so it
    /// need not name an existing asset.
    /// </summary>
    internal static RuntimePlayer Player(string name, long card) => new()
    {
        BackendId = "id-" + name,
        DisplayName = name,
        Rating = 1500.5f,
        SlottableSpecs = [new AssetRefSlottableSpec(new AssetGuid(card))],
        SkinSpecs = [],
    };

    [Fact]
    public void EachPlayersRecordIsKeptWithItsActorNumberAndRaisesTheSignalInPlayerOrder()
    {
        var probe = new PlayerDataProbe();
        using var match = new LocalSimulation(new RuntimeConfig(), 2, probe);
        var second = RuntimePlayer.ToByteArray(Player("Brigid", 22));
        // Player 1 is sent first on purpose: the player order asserted below then cannot come from
        // the order of arrival.
        match.SendPlayerData(1, second);
        match.SendPlayerData(0, RuntimePlayer.ToByteArray(Player("Aodh", 11)));

        match.Advance(3);

        var frame = match.Verified;
        Assert.Equal("Aodh", frame.GetPlayerData(0)!.DisplayName);
        Assert.Equal(new AssetGuid(22), frame.GetPlayerData(1)!.SlottableSpecs![0].Id);
        Assert.Equal([1, 2], frame.PlayerData.Values.Select(d => d.ActorId));
        // The stored bytes are the sent ones followed by the actor number as a four-byte
        // little-endian integer. Player index 1 has actor number 2, hence 2, 0, 0, 0.
        byte[] withActor = [.. second, 2, 0, 0, 0];
        Assert.Equal(withActor, frame.PlayerData[1].Data);
        Assert.Equal([(1, 0), (1, 1)], probe.Calls);
    }

    /// <summary>
    /// Three ways to break a record: a single zero byte, a valid record cut three bytes short, and
    /// a card count with no cards behind it.
    /// </summary>
    public static TheoryData<byte[]> Malformed => new()
    {
        { new byte[] { 0x00 } },
        { RuntimePlayer.ToByteArray(Player("x", 1))[..^3] },
        { ForgedCardCount() },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void AMalformedRecordLeavesTheMapAsItWasSilently(byte[] record)
    {
        var probe = new PlayerDataProbe();
        using var match = new LocalSimulation(new RuntimeConfig(), 2, probe);
        match.SendPlayerData(0, RuntimePlayer.ToByteArray(Player("first", 1)));
        match.Advance(2);
        // Capture starts after the valid record has been processed, so the empty log speaks only
        // for the malformed ones.
        using var log = Log.Capture();

        match.SendPlayerData(0, record);
        // The same bytes go to a player who has a record and to one who has none, covering both a
        // failed replacement and a failed first entry.
        match.SendPlayerData(1, record);
        match.Advance(2);

        Assert.Equal("first", match.Verified.GetPlayerData(0)!.DisplayName);
        Assert.Null(match.Verified.GetPlayerData(1));
        Assert.Equal([(1, 0)], probe.Calls);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void ALaterRecordReplacesTheEarlierAndRaisesTheSignalAgain()
    {
        var probe = new PlayerDataProbe();
        using var match = new LocalSimulation(new RuntimeConfig(), 2, probe);
        match.SendPlayerData(0, RuntimePlayer.ToByteArray(Player("before", 1)));
        match.Advance(3);
        match.SendPlayerData(0, RuntimePlayer.ToByteArray(Player("after", 2)));
        match.Advance(3);

        Assert.Equal("after", match.Verified.GetPlayerData(0)!.DisplayName);
        // Data sent before the first tick is signalled in tick 1; data sent after three ticks is
        // signalled in tick 4.
        Assert.Equal([(1, 0), (4, 0)], probe.Calls);
    }

    [Fact]
    public void AFailingHandlerIsLoggedAndTheNextPlayerStillHearsTheSignal()
    {
        // The failing player comes first in signal order, so the call for player 1 proves that the
        // exception did not end the round.
        var probe = new PlayerDataProbe { FailingPlayer = 0 };
        using var match = new LocalSimulation(new RuntimeConfig(), 2, probe);
        match.SendPlayerData(0, RuntimePlayer.ToByteArray(Player("a", 1)));
        match.SendPlayerData(1, RuntimePlayer.ToByteArray(Player("b", 2)));
        using var log = Log.Capture();

        match.Advance(2);

        Assert.Equal([(1, 0), (1, 1)], probe.Calls);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("handler bug", StringComparison.Ordinal));
        Assert.NotNull(match.Verified.GetPlayerData(0));
    }

    [Fact]
    public void ACopySharesTheRecordsAndAPlayerWithoutDataHasNone()
    {
        using var match = new LocalSimulation(new RuntimeConfig(), 2);
        match.SendPlayerData(0, RuntimePlayer.ToByteArray(Player("a", 1)));
        match.Advance(2);
        using var copy = SimulationFrames.Create();

        copy.Frame.Copy(match.Verified);

        // Copying a frame carries over the reference to the record rather than cloning it, so a
        // record must not be changed once it is in a frame.
        Assert.Same(match.Verified.GetPlayerData(0), copy.Frame.GetPlayerData(0));
        Assert.Null(copy.Frame.GetPlayerData(1));
        Assert.Null(copy.Frame.GetPlayerData(-1));
    }

    // A record whose loadout claims far more cards than the bytes could hold.
    private static byte[] ForgedCardCount()
    {
        var stream = new BitStream();
        stream.WriteString(null);
        stream.WriteString(null);
        stream.WriteInt(0);
        for (var i = 0; i < 4; i++)
        {
            stream.WriteLong(0);
        }
        // Claims 2,147,483,647 entries and then ends the stream, so the reader has to reject the
        // count or run out of bytes.
        stream.WriteInt(int.MaxValue);
        return stream.ToArray();
    }

    private sealed class PlayerDataProbe : SystemSignalsOnly<Frame>, ISignalOnPlayerDataSet
    {
        public List<(int Tick, int Player)> Calls { get; } = [];

        /// <summary>
        /// The default of -1 matches no player index, so a probe throws only when a test asks for
        /// it.
        /// </summary>
        public int FailingPlayer { get; init; } = -1;

        public void OnPlayerDataSet(FrameBase frame, PlayerSlot player)
        {
            // Recorded before the throw, so a failing call still appears in Calls.
            Calls.Add((frame.Number, player.Index));
            if (player.Index == FailingPlayer)
            {
                throw new InvalidOperationException("handler bug");
            }
        }
    }
}
