using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A general that can be chosen in the campaign; the runtime configuration names it and the level script may use its team definition for a team of the left side.</summary>
public class CampaignGeneralSpec : AssetObject
{
    /// <summary>Text.</summary>
    public string Description = "";

    /// <summary>The general's card.</summary>
    public AssetRefSlottableSpec AssetRefGeneral;

    /// <summary>The team that comes with the general.</summary>
    public TeamSpec TeamSpec = new();
}
