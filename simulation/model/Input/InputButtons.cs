namespace Vallorin.Simulation;

/// <summary>The input buttons as bits, in declaration order. The simulation reads buttons by field, never through these bits.</summary>
[Flags]
public enum InputButtons
{
    None = 0,
    AttackButton = 1 << 0,
    AbilityButton0 = 1 << 1,
    AbilityButton1 = 1 << 2,
    AbilityButton2 = 1 << 3,
    AimReleased = 1 << 4,
    DefendStanceButton = 1 << 5,
    GarrisonStanceButton = 1 << 6,
    AttackStanceButton = 1 << 7,
    DefendStanceMinerButton = 1 << 8,
    GarrisonStanceMinerButton = 1 << 9,
    AttackStanceMinerButton = 1 << 10,
    ControlUnitButton = 1 << 11,
    AttackWithUnitButton = 1 << 12,
    AttackWithUnitTypeButton = 1 << 13,
    HoldPositionUnitTypeButton = 1 << 14,
    GarrisonUnitButton = 1 << 15,
    GarrisonUnitTypeButton = 1 << 16,
    MineGoldUnitButton = 1 << 17,
    MineManaUnitButton = 1 << 18,
    ActivateSlotCommand = 1 << 19,
    CancelSlotCommand = 1 << 20,
    ResignCommand = 1 << 21,
}
