using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A chapter of a campaign.</summary>
public class CampaignChapterSpec : AssetObject
{
    /// <summary>Name.</summary>
    public string Title = "";

    /// <summary>The campaign.</summary>
    public AssetRefCampaignSpec AssetRefCampaignSpec;
}
