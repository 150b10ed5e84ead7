using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>One step of a campaign: a level or a cut scene.</summary>
public class CampaignStepSpec : AssetObject
{
    /// <summary>Level or cut scene.</summary>
    public CampaignStepType CampaignStepType;

    /// <summary>Name.</summary>
    public string Title = "";

    /// <summary>Its chapter.</summary>
    public AssetRefCampaignChapterSpec Chapter;

    /// <summary>Objective text.</summary>
    public string Objective = "";

    /// <summary>Briefing text.</summary>
    public string Description = "";

    /// <summary>Signature of the briefing.</summary>
    public string SignedBy = "";

    /// <summary>Notes of the authors (not shown).</summary>
    public string DeveloperNotes = "";

    /// <summary>Steps that must be completed first.</summary>
    public List<AssetRefCampaignStepSpec> StepsBefore = [];

    /// <summary>Cards unlocked on completion.</summary>
    public List<AssetRefSlottableSpec> SlotsAvailableOnCompletion = [];

    /// <summary>The level (level steps).</summary>
    public AssetRefLevelSpec AssetRefLevelSpec;

    /// <summary>A boss level.</summary>
    public bool IsBoss;

    /// <summary>An ambush level.</summary>
    public bool IsAmbush;

    /// <summary>Name of the cut scene (cut-scene steps).</summary>
    public string CutScene = "";

    /// <summary>Generals offered for this step.</summary>
    public AssetRefCampaignGeneralSpec[] GeneralsAvailable = [];

    /// <summary>Take the general chosen at that earlier step.</summary>
    public AssetRefCampaignStepSpec UseGeneralChosenAtStep;
}
