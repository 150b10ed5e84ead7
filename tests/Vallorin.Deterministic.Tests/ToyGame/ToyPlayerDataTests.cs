/*
 * Feeds player records to a frame running PlayerJoinSystem and checks that good ones set player
 * data and a wallet while malformed ones leave no trace. Record builds the bytes a player would
 * send, and Deliver places them in a tick's input and has the frame process them.
 */
using System.Buffers.Binary;
using Vallorin.Deterministic;
using Vallorin.ToyGame;

namespace Vallorin.Deterministic.Tests.ToyGame;

public sealed class ToyPlayerDataTests
{
    [Fact]
    public void WellFormedRecordsGiveAvatarsAndMalformedOnesAreIgnored()
    {
        using var toy = new ToyFrame(new PlayerJoinSystem());
        var frame = toy.Frame;

        // Three bytes cannot even hold the four-byte actor number that ends a record.
        Deliver(frame, Record(new ToyPlayer { Name = "Ann", StartGold = 10 }, actor: 77), [1, 2, 3]);
        // A string length running past the end of the record.
        Deliver(frame, Record(new ToyPlayer { Name = "Ann", StartGold = 5 }, actor: 77), [0x80, 0xFF, 0xFF, 0, 0, 0, 0, 0]);

        Assert.Equal("Ann", frame.GetPlayerData(PlayerSlot.FromIndex(0))?.Name);
        Assert.Null(frame.GetPlayerData(PlayerSlot.FromIndex(1)));
        // Slot 0 was delivered twice but owns one wallet, whose 15 gold equals StartGold 10 + 5.
        // The refused slot 1 has none, so the filter ends after one.
        var wallets = frame.Filter<Wallet>();
        Assert.True(wallets.Next(out _, out var wallet));
        Assert.Equal((PlayerSlot.FromIndex(0), 15), (wallet.Owner, wallet.Gold));
        Assert.False(wallets.Next(out _));
    }

    private static void Deliver(Frame frame, byte[]? first, byte[]? second)
    {
        var input = new TickInputSet(Input.MaxCount);
        input.Begin(frame.Number);
        input.Players[0].Set([], first, DeterministicInputFlags.None);
        input.Players[1].Set([], second, DeterministicInputFlags.None);
        frame.TickInput = input;
        frame.UpdatePlayerData();
    }

    /// <summary>
    /// A record is the serialized player followed by the actor number as four little-endian bytes.
    /// </summary>
    private static byte[] Record(ToyPlayer player, int actor)
    {
        var bytes = player.ToByteArray();
        var withActor = new byte[bytes.Length + 4];
        bytes.CopyTo(withActor, 0);
        BinaryPrimitives.WriteInt32LittleEndian(withActor.AsSpan(bytes.Length), actor);
        return withActor;
    }
}
