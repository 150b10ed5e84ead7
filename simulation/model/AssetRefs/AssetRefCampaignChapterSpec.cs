using Quantum.Core;

namespace Quantum;

[AssetRef(typeof(CampaignChapterSpec), 2759)]
public partial struct AssetRefCampaignChapterSpec;
