using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[AssetRef(typeof(CampaignChapterSpec), 2759)]
public partial struct AssetRefCampaignChapterSpec;
