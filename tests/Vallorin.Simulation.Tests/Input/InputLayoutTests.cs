/*
 * Pins the byte layout of Input and the naming and numbering of its buttons. Field order and bit
 * order are separate rules: fields are sorted by name, while InputButtons numbers its bits in its
 * own order.
 */
using System.Reflection;
using System.Runtime.InteropServices;
using Vallorin.Simulation;

namespace Vallorin.Simulation.Tests.PlayerInput;

public sealed unsafe class InputLayoutTests
{
    [Fact]
    public void TheRecordIs288BytesWithItsFieldsInLayoutOrder()
    {
        Assert.Equal(Input.SIZE, sizeof(Input));
        Assert.Equal(288, Input.SIZE);
        Assert.Equal(12, sizeof(ButtonState));
        Assert.Equal(6, Input.MAX_COUNT);

        string[] head = ["EncodedAimDirection", "EncodedAimPower", "EncodedRunDirection", "SlotIndex",
            "EncodedCommandPositionX", "EncodedCommandPositionY", "EncodedCameraPosition", "EntitySelected"];
        int[] offsets = [0, 1, 2, 3, 4, 6, 8, 12];
        Assert.Equal(offsets, head.Select(name => (int)Marshal.OffsetOf<Input>(name)).ToArray());
        Assert.Equal(20, (int)Marshal.OffsetOf<Input>(nameof(Input.AbilityButton0)));
        // ResignCommand is the last of 22 buttons of 12 bytes each, so it starts at 20 + 252 =
        // 272.
        Assert.Equal(20 + 21 * 12, (int)Marshal.OffsetOf<Input>(nameof(Input.ResignCommand)));
    }

    [Fact]
    public void The22ButtonsAreInOrdinalOrderOfTheirNames()
    {
        var buttons = typeof(Input).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.FieldType == typeof(ButtonState))
            .OrderBy(f => (int)Marshal.OffsetOf<Input>(f.Name))
            .Select(f => f.Name)
            .ToArray();

        Assert.Equal(Input.ButtonCount, buttons.Length);
        Assert.Equal(buttons.Order(StringComparer.Ordinal), buttons);
        // Field and enum names must agree, so a button added to one has to be added to the other.
        Assert.Equal(Enum.GetNames<InputButtons>().Where(n => n != nameof(InputButtons.None)).Order(StringComparer.Ordinal), buttons);
    }

    [Fact]
    public void TheButtonBitsFollowTheirDeclarationOrderNotTheFieldOrder()
    {
        // AttackButton holds the lowest bit although AbilityButton0 is the first button field, so
        // a bit position cannot serve as a field index.
        Assert.Equal(1, (int)InputButtons.AttackButton);
        Assert.Equal(2, (int)InputButtons.AbilityButton0);
        Assert.Equal(1 << 21, (int)InputButtons.ResignCommand);
        // The combined flags equal 4,194,303, meaning that the low 22 bits are all used and none
        // above them.
        Assert.Equal((1 << 22) - 1, Enum.GetValues<InputButtons>().Aggregate(0, (all, b) => all | (int)b));
    }
}
