namespace Vallorin.Simulation;

/// <summary>Freezes or frees the computer opponent and the unit AI for a scripted scene.</summary>
public sealed unsafe class CutSceneMode : EventActionType
{
    public bool IsEnabled;

    public override void Execute(Frame f)
    {
        f.Global->GameFeatures.DisableTeamAiUpdates = IsEnabled;
        f.Global->GameFeatures.DisableAiUpdates = IsEnabled;
    }
}
