using Quantum.Core;

namespace Quantum;

[AssetRef(typeof(CampaignSpec), 3131)]
public partial struct AssetRefCampaignSpec;
