using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[AssetRef(typeof(CampaignStepSpec), 3193)]
public partial struct AssetRefCampaignStepSpec;
