namespace Vallorin.Simulation;

/// <summary>Which action class an <see cref="EventAction"/> uses; stored by value in level assets.</summary>
public enum EventActionTypes
{
    SpawnUnits = 0,
    GiveSpeech = 1,
    ModifyUI = 2,
    CameraPan = 3,
    UnitAiCommand = 4,
    FullScreenMessage = 5,
    MessagePopup = 6,
    SetRegister = 7,
    TellUserToPerformAction = 8,
    LabelUnitBuiltFromQueue = 9,
    SpawnEntityPrototype = 10,
    GameObjectiveMessage = 11,
    SetFogOfWar = 12,
    SpawnGeneral = 13,
    SideWin = 14,
    CutSceneMode = 15,
    TeamAiCommand = 16,
    GiveResearch = 17,
}
