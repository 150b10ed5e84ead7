using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A unit skin for one card; a team's chosen skin replaces the card's template when its units spawn.</summary>
public class SkinSpec : AssetObject
{
    /// <summary>Template used instead of the card's.</summary>
    public AssetRefEntityTemplate AssetRefSkinPrototype;

    /// <summary>View asset of the skin.</summary>
    public AssetRefViewAsset AssetRefSkinView;

    /// <summary>The card it applies to.</summary>
    public AssetRefSlottableSpec AssetRefSlottableSpec;
}
