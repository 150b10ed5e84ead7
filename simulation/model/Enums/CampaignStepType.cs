namespace Vallorin.Simulation;

/// <summary>Whether a campaign step is a level or a cut scene.</summary>
public enum CampaignStepType
{
    Level = 0,
    CutScene = 1,
}
