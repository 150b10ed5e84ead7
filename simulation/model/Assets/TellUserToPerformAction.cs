namespace Vallorin.Simulation;

/// <summary>A level action: a tutorial prompt asking the player to do something, optionally with a unit or a card.</summary>
public sealed partial class TellUserToPerformAction
{
    public TellUserToPerformActionType Type;

    /// <summary>The label name of the unit the prompt points at.</summary>
    public string LabeledUnit = "";

    public AssetRefSlottableSpec AssetRefSlottableSpec;
}
