using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class ResearchSystem : SystemMainThreadFilter<Frame, Team, Research>,
    ISignalOnSpellCasted,
    ISignalOnGameInit,
    ISignalStartResearch,
    ISignalGiveResearch,
    ISignalCancelResearch,
    ISignalOnUnitPreRemoved,
    ISignalOnUnitSpawned,
    ISignalOnUnitBuiltFromQueue;
