using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class CampaignGeneralSystem : SystemMainThread<Frame>;
