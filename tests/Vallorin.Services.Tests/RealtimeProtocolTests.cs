/*
 * Checks the binary message format from both sides: what RealtimeWriter writes must read back the
 * same through RealtimeReader, and broken messages must raise RealtimeProtocolException. Fields
 * carry no names, so reads must follow the order of the writes. End closes a read and refuses
 * leftover bytes.
 */
using Vallorin.Services.Realtime;

namespace Vallorin.Services.Tests;

public sealed class RealtimeProtocolTests
{
    [Fact]
    public void AMessageReadsBackAsWritten()
    {
        // IsOpen and Lobby are left unset, so their defaults, true and standard, are checked after
        // the round trip as well. The properties cover each kind of value, a non-ASCII string and
        // a removed entry.
        var options = new RoomOptions
        {
            IsVisible = false,
            MaxPlayers = 4,
            LobbyKeys = ["C0", "N"],
            Properties = new Dictionary<string, PropertyValue>
            {
                ["C0"] = PropertyValue.Of(0),
                ["MAP-GUID"] = PropertyValue.Of(long.MinValue + 7),
                ["N"] = PropertyValue.Of("Ålice0001"),
                ["T"] = PropertyValue.Of(true),
                ["GONE"] = PropertyValue.Removed,
            },
        };
        var writer = new RealtimeWriter().Begin(RealtimeMessage.EnterRoom).U8((byte)EnterMode.Create).Str("room");
        options.Write(writer);
        writer.OptionalBytes(null).OptionalBytes([1, 2]).U64(ulong.MaxValue);

        var reader = new RealtimeReader(writer.Written);
        Assert.Equal(RealtimeMessage.EnterRoom, reader.Kind());
        Assert.Equal(EnterMode.Create, (EnterMode)reader.U8());
        Assert.Equal("room", reader.Str());
        // The reader is passed by reference so that its position moves on; the reads below
        // continue right after the options.
        var read = RoomOptions.Read(ref reader);
        Assert.Null(reader.OptionalBytes());
        Assert.Equal([1, 2], reader.OptionalBytes());
        Assert.Equal(ulong.MaxValue, reader.U64());
        reader.End();

        Assert.Equal((false, true, 4, "standard"), (read.IsVisible, read.IsOpen, read.MaxPlayers, read.Lobby));
        Assert.Equal(["C0", "N"], read.LobbyKeys);
        Assert.Equal(options.Properties, read.Properties);
    }

    /// <summary>
    /// The first byte is the message kind, and strings start with a two-byte length, low byte
    /// first. So 9, 0 promises nine bytes where one follows, and 0xFF can never occur in UTF-8.
    /// </summary>
    public static TheoryData<string, byte[]> Malformed => new()
    {
        { "cut short", [(byte)RealtimeMessage.Checksum, 1, 0] },
        { "a bool that is 2", [(byte)RealtimeMessage.Welcome, 2] },
        { "a string longer than the message", [(byte)RealtimeMessage.Welcome, 9, 0, (byte)'a'] },
        { "a string that is not UTF-8", [(byte)RealtimeMessage.Welcome, 1, 0, 0xFF] },
        { "an unknown property type", [(byte)RealtimeMessage.SetRoomProperties, 1, 1, 0, (byte)'k', 9] },
        { "a property twice", [(byte)RealtimeMessage.SetRoomProperties, 2, 1, 0, (byte)'k', 0, 1, 0, (byte)'k', 0] },
        { "bytes after the end", [(byte)RealtimeMessage.LeaveRoom, 0] },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void AMalformedMessageIsRefusedByTheReader(string what, byte[] message)
    {
        var refused = Assert.Throws<RealtimeProtocolException>(() =>
        {
            var reader = new RealtimeReader(message);
            switch (reader.Kind())
            {
                case RealtimeMessage.Checksum:
                    reader.I32();
                    break;
                case RealtimeMessage.Welcome:
                    // Two kinds of broken Welcome share this case: the two-byte message is the bad
                    // bool, and the longer ones are bad strings.
                    if (message.Length == 2) reader.Bool();
                    else reader.Str();
                    break;
                case RealtimeMessage.SetRoomProperties:
                    reader.Props();
                    break;
            }
            // LeaveRoom has no case above, so its extra byte is refused only here.
            reader.End();
        });
        Assert.False(string.IsNullOrEmpty(refused.Message), what);
    }
}
