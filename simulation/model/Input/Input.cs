using System.Runtime.InteropServices;
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>
/// What one player contributes to a tick: camera, aim, run direction, selection, command position and 22 buttons.
/// The buttons follow the ordinal order of their names; the serialized order is the layout order.
/// </summary>
[Record]
[StructLayout(LayoutKind.Sequential, Size = SIZE)]
public partial struct Input
{
    public const int SIZE = 288;

    public const int ALIGNMENT = 8;

    /// <summary>Player slots per frame.</summary>
    public const int MAX_COUNT = 6;

    public const int ButtonCount = 22;

    /// <summary>Aim direction code (see <see cref="Aim"/>); 0 = no aim.</summary>
    public byte EncodedAimDirection;

    /// <summary>Aim strength, 255 = full.</summary>
    public byte EncodedAimPower;

    /// <summary>Run direction code (see <see cref="RunDirection"/>); 0 = not running.</summary>
    public byte EncodedRunDirection;

    /// <summary>Position of the selected slot in the team's loadout.</summary>
    public byte SlotIndex;

    /// <summary>Command position x in tenths of a unit.</summary>
    public short EncodedCommandPositionX;

    /// <summary>Command position y in tenths of a unit.</summary>
    public short EncodedCommandPositionY;

    /// <summary>Camera x in hundredths of a unit.</summary>
    public int EncodedCameraPosition;

    public EntityHandle EntitySelected;

    public ButtonState AbilityButton0;
    public ButtonState AbilityButton1;
    public ButtonState AbilityButton2;
    public ButtonState ActivateSlotCommand;
    public ButtonState AimReleased;
    public ButtonState AttackButton;
    public ButtonState AttackStanceButton;
    public ButtonState AttackStanceMinerButton;
    public ButtonState AttackWithUnitButton;
    public ButtonState AttackWithUnitTypeButton;
    public ButtonState CancelSlotCommand;
    public ButtonState ControlUnitButton;
    public ButtonState DefendStanceButton;
    public ButtonState DefendStanceMinerButton;
    public ButtonState GarrisonStanceButton;
    public ButtonState GarrisonStanceMinerButton;
    public ButtonState GarrisonUnitButton;
    public ButtonState GarrisonUnitTypeButton;
    public ButtonState HoldPositionUnitTypeButton;
    public ButtonState MineGoldUnitButton;
    public ButtonState MineManaUnitButton;
    public ButtonState ResignCommand;

    /// <summary>The 22 buttons of <paramref name="input"/> in field order, as one span over the record.</summary>
    public static Span<ButtonState> Buttons(ref Input input) => MemoryMarshal.CreateSpan(ref input.AbilityButton0, ButtonCount);
}
