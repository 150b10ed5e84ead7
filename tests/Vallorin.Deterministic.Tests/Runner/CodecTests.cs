/*
 * Tests how the command and input codecs turn the bytes in a PlayerInputRecord into objects. Bytes
 * that can't be read give a null command or a zero input and an error naming the tick and player,
 * while wrong command types in the program's own calls throw.
 */
using Vallorin.Deterministic;
using Vallorin.ToyGame;

namespace Vallorin.Deterministic.Tests.Runner;

/// <summary>Bytes from outside (relay, recording) that the game cannot read never stop a tick.</summary>
public sealed class CodecTests
{
    [Theory]
    [InlineData(new byte[] { 9, 0 }, "type id 9")]
    [InlineData(new byte[] { 0, 0, 1 }, "cannot be read")]
    [InlineData(new byte[] { 7 }, "cannot be read")]
    public void UnreadableCommandBytesGiveNoCommandAndAnError(byte[] bytes, string expected)
    {
        var codec = new CommandCodec(ToyRuns.Toy.CreateCommands([]));
        var record = new PlayerInputRecord();
        // The input bytes come first and are empty here; the command bytes come second, with the
        // flag that marks them as a command.
        record.Set([], bytes, DeterministicInputFlags.Command);

        using var log = Log.Capture();
        codec.Decode(record, tick: 4, player: 1);

        Assert.Null(record.Command);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("Tick 4, player 1") && m.Contains(expected));
    }

    [Fact]
    public void CommandsRoundTripAndForeignTypesAreRefused()
    {
        var codec = new CommandCodec(ToyRuns.Toy.CreateCommands([]));
        var record = new PlayerInputRecord();
        // A raw value of -5 is a tiny negative fraction, so losing the sign or any low bits on the
        // way would show.
        record.Set([], codec.Encode(new SpawnCommand { Count = 3, X = Fixed.FromRaw(-5) }), DeterministicInputFlags.Command);

        codec.Decode(record, 1, 0);

        var spawn = Assert.IsType<SpawnCommand>(record.Command);
        Assert.Equal((3, -5L), (spawn.Count, spawn.X.RawValue));
        // ForeignCommand is missing from the list the codec was built with, so it is refused on
        // encoding, before any bytes exist.
        Assert.Throws<ArgumentException>(() => codec.Encode(new ForeignCommand()));
        // Refused when the codec is built, so the mistake shows at setup and not in a later tick.
        Assert.Throws<ArgumentException>(() => new CommandCodec([new NoDefaultConstructorCommand(1)]));
    }

    [Fact]
    public void UnreadableInputBytesReadAsZerosWithAnError()
    {
        var codec = new InputCodec<Frame, Input>(ToyRuns.Toy);
        var record = new PlayerInputRecord();
        record.Set([1], null, DeterministicInputFlags.None);

        using var log = Log.Capture();
        var input = codec.Decode(record, tick: 2, player: 0);

        // Decode returns a usable value instead of throwing, so the caller can go on with the
        // tick.
        Assert.Equal(default(Input), input);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("Tick 2, player 0: input bytes cannot be read"));
    }

    private sealed class ForeignCommand : DeterministicCommand
    {
        public override void Serialize(BitStream stream)
        {
        }
    }

    /// <summary>
    /// The primary constructor's parameter means the language adds no parameterless constructor,
    /// and that is the property under test.
    /// </summary>
    private sealed class NoDefaultConstructorCommand(int value) : DeterministicCommand
    {
        public override void Serialize(BitStream stream) => stream.WriteInt(value);
    }
}
