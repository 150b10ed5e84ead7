/*
 * Holds one scripted step as a kind plus a settings object for every kind. Selected switches on
 * ActionType and returns the matching object as an EventActionType, whose Execute carries out the
 * step. Kind and objects are set independently, so values put in an object have no effect until
 * ActionType names it. A further kind needs an enum value, a field and a switch arm; without the
 * arm Selected yields null.
 */
namespace Vallorin.Simulation;

/// <summary>An action of a level event: its kind and one field per action class, of which only the kind's is used.</summary>
public sealed class EventAction
{
    /// <summary>
    /// Defaults to 0, which is SpawnUnits, so an action whose kind was not set selects that object.
    /// </summary>
    public EventActionTypes ActionType;
    public SpawnUnits SpawnUnits = new();
    public SpawnGeneral SpawnGeneral = new();
    public CameraPan CameraPan = new();
    public GiveSpeech GiveSpeech = new();
    public ModifyUI ModifyUI = new();
    public UnitAiCommand UnitAiCommand = new();
    public FullScreenMessage FullScreenMessage = new();
    public MessagePopup MessagePopup = new();
    /// <summary>
    /// LevelSpec.UpdateRegisterIndexes fills in its RegisterIndex from the register name, but only
    /// while ActionType is SetRegister; after switching to that kind, the numbering must run again.
    /// </summary>
    public SetRegister SetRegister = new();
    public TellUserToPerformAction TellUserToPerformAction = new();
    public LabelUnitBuiltFromQueue LabelUnitBuiltFromQueue = new();
    public SpawnEntityPrototype SpawnEntityPrototype = new();
    public GameObjectiveMessage GameObjectiveMessage = new();
    public SetFogOfWar SetFogOfWar = new();
    public SideWin SideWin = new();
    public CutSceneMode CutSceneMode = new();
    public TeamAiCommand TeamAiCommand = new();
    public GiveResearch GiveResearch = new();

    /// <summary>The action the kind names; null for a kind this build does not know, which does nothing.</summary>
    public EventActionType? Selected => ActionType switch
    {
        EventActionTypes.SpawnUnits => SpawnUnits,
        EventActionTypes.GiveSpeech => GiveSpeech,
        EventActionTypes.ModifyUI => ModifyUI,
        EventActionTypes.CameraPan => CameraPan,
        EventActionTypes.UnitAiCommand => UnitAiCommand,
        EventActionTypes.FullScreenMessage => FullScreenMessage,
        EventActionTypes.MessagePopup => MessagePopup,
        EventActionTypes.SetRegister => SetRegister,
        EventActionTypes.TellUserToPerformAction => TellUserToPerformAction,
        EventActionTypes.LabelUnitBuiltFromQueue => LabelUnitBuiltFromQueue,
        EventActionTypes.SpawnEntityPrototype => SpawnEntityPrototype,
        EventActionTypes.GameObjectiveMessage => GameObjectiveMessage,
        EventActionTypes.SetFogOfWar => SetFogOfWar,
        EventActionTypes.SpawnGeneral => SpawnGeneral,
        EventActionTypes.SideWin => SideWin,
        EventActionTypes.CutSceneMode => CutSceneMode,
        EventActionTypes.TeamAiCommand => TeamAiCommand,
        EventActionTypes.GiveResearch => GiveResearch,
        _ => null,
    };
}
