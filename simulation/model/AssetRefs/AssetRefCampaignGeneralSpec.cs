using Quantum.Core;

namespace Quantum;

[AssetRef(typeof(CampaignGeneralSpec), 3007)]
public partial struct AssetRefCampaignGeneralSpec;
