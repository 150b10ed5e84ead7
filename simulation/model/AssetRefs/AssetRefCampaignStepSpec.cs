using Quantum.Core;

namespace Quantum;

[AssetRef(typeof(CampaignStepSpec), 3193)]
public partial struct AssetRefCampaignStepSpec;
