using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class CampaignGeneralSystem : SystemMainThread<Frame>;
