using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[AssetRef(typeof(CampaignGeneralSpec), 3007)]
public partial struct AssetRefCampaignGeneralSpec;
