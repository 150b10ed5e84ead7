/*
 * Checks the bit layout that Input.Write and Input.Read share. The tests send a record through a
 * BitStream by way of its byte array, then compare the fields and the number of bits written. The
 * fixed fields and the presence bit come first and the button bits last, and a selected handle
 * adds 64 bits. A change of field order or width has to be made in the writer, the reader and the
 * bit count kept here.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Tests.PlayerInput;

public sealed class InputWireTests
{
    // Four bytes, two shorts, the camera int, the presence bit and 22 button bits.
    private const int BitsWithoutSelection = 4 * 8 + 2 * 16 + 32 + 1 + Input.ButtonCount;

    [Fact]
    public void TheWireFormCarriesTheFieldsAndOnlyTheDownFlagOfEachButton()
    {
        // The shorts and the camera int sit at the ends of their ranges, so a lost sign or a
        // narrowed width shows up. AttackButton was pressed after its release (9 against 5) and so
        // is down; ResignCommand is the reverse.
        var sent = new Input
        {
            EncodedAimDirection = 7,
            EncodedAimPower = 255,
            EncodedRunDirection = 180,
            SlotIndex = 3,
            EncodedCommandPositionX = -32768,
            EncodedCommandPositionY = 32767,
            EncodedCameraPosition = int.MinValue,
            EntitySelected = new EntityHandle(42, 3),
            AttackButton = new ButtonState { LastRelease = 5, LastPress = 9, LastUpdate = 9 },
            ResignCommand = new ButtonState { LastRelease = 9, LastPress = 5, LastUpdate = 9 },
        };

        var (received, bits) = RoundTrip(sent);

        Assert.Equal(BitsWithoutSelection + 64, bits);
        Assert.Equal((sent.EncodedAimDirection, sent.EncodedAimPower, sent.EncodedRunDirection, sent.SlotIndex),
            (received.EncodedAimDirection, received.EncodedAimPower, received.EncodedRunDirection, received.SlotIndex));
        Assert.Equal((sent.EncodedCommandPositionX, sent.EncodedCommandPositionY, sent.EncodedCameraPosition),
            (received.EncodedCommandPositionX, received.EncodedCommandPositionY, received.EncodedCameraPosition));
        Assert.Equal(sent.EntitySelected, received.EntitySelected);
        Assert.Equal(ButtonState.FromPressed(true), received.AttackButton);
        Assert.Equal(ButtonState.FromPressed(false), received.ResignCommand);
        Assert.Equal(ButtonState.FromPressed(false), received.AbilityButton0);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 5)]
    public void AHandleWithIndexZeroTravelsAsOneClearBitAndArrivesEmpty(int index, int version)
    {
        // Index 0 alone makes the handle empty: version 5 is not sent and comes back as None.
        var (received, bits) = RoundTrip(new Input { EntitySelected = new EntityHandle(index, version) });

        Assert.Equal(BitsWithoutSelection, bits);
        Assert.Equal(EntityHandle.None, received.EntitySelected);
    }

    [Fact]
    public void ButtonBitsFollowTheFieldOrder()
    {
        var input = new Input { AbilityButton0 = true, ResignCommand = true };
        var stream = new BitStream();
        Input.Write(stream, input);
        var reader = new BitStream(stream.ToArray());
        // Skips the 97 bits ahead of the buttons: 119 in all less 22, the presence bit being
        // clear.
        for (var skipped = 0; skipped < BitsWithoutSelection - Input.ButtonCount; skipped++)
        {
            reader.ReadBool();
        }

        var flags = Enumerable.Range(0, Input.ButtonCount).Select(_ => reader.ReadBool()).ToArray();

        Assert.True(flags[0]);
        Assert.True(flags[^1]);
        Assert.Equal(2, flags.Count(f => f));
    }

    [Fact]
    public void ATruncatedRecordIsRefused()
    {
        var stream = new BitStream();
        Input.Write(stream, new Input { EntitySelected = new EntityHandle(1, 1) });
        // Ten bytes hold 80 bits, fewer than the 183 this record takes.
        var bytes = stream.ToArray()[..10];

        Assert.Throws<InvalidDataException>(() => Input.Read(new BitStream(bytes)));
    }

    private static (Input Received, int Bits) RoundTrip(Input sent)
    {
        var stream = new BitStream();
        Input.Write(stream, sent);
        // Read before ToArray, since whole bytes hide the exact count: 119 bits fill 15 bytes, or
        // 120 bits.
        var bits = stream.Position;
        return (Input.Read(new BitStream(stream.ToArray())), bits);
    }
}
