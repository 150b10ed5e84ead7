using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A campaign.</summary>
public class CampaignSpec : AssetObject
{
    /// <summary>Name.</summary>
    public string Title = "";

    /// <summary>Text.</summary>
    public string Description = "";

    /// <summary>Name of the campaign map scene.</summary>
    public string Scene = "";

    /// <summary>The steps.</summary>
    public List<AssetRefCampaignStepSpec> Steps = [];

    /// <summary>The step to begin with.</summary>
    public AssetRefCampaignStepSpec FirstStep;

    /// <summary>Cards available at the start.</summary>
    public List<AssetRefSlottableSpec> StartingSlots = [];
}
