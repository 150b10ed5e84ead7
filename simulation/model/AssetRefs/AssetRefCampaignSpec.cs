using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[AssetRef(typeof(CampaignSpec), 3131)]
public partial struct AssetRefCampaignSpec;
