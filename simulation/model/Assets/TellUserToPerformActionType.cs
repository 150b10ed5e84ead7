namespace Vallorin.Simulation;

/// <summary>What a tutorial prompt asks the player to do.</summary>
public enum TellUserToPerformActionType
{
    None = 0,
    SelectUnit = 1,
    BuildUnit = 2,
    SwitchMinerToCrystal = 3,
    Attack = 4,
    Defend = 5,
    Garrison = 6,
    AttackButton = 7,
    Joystick = 8,
    DeselectUnit = 9,
}
